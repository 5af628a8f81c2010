/*
 * Checks how DATAMANAGER turns catalogue JSON into its song and theme lists. Each test makes a new
 * HeadlessHost, puts text in a static field, calls the matching parse method and reads the list it
 * filled. The lists are shared static state, so the host must come before the parse, or entries
 * read by an earlier test would still be counted.
 */
using System.Globalization;
using System.Text;
using Rollbeat.Engine.Hosting;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Tests.Core;

public class CatalogueTests
{
    [Fact]
    public void SixtySongsComeInFileOrderAndMissingMembersReadAsZeroOrEmpty()
    {
        var sb = new StringBuilder("{\"Level\":[");
        for (var i = 1; i <= 60; i++)
        {
            // Speed is written as quoted text, while price and status are left out: song 60
            // carries "460", which must read as the number 460.
            sb.Append(CultureInfo.InvariantCulture, $"{(i > 1 ? "," : string.Empty)}{{\"id\":{i},\"name\":\"Song {i}\",\"singer\":\"S\",\"speed\":\"{400 + i}\",\"type\":2}}");
        }

        sb.Append("]}");
        // A fresh engine holds empty catalogues.
        _ = new HeadlessHost();
        DATAMANAGER.strData = sb.ToString();
        DATAMANAGER.getJsonDataLevel();
        var list = DATAMANAGER.listLevels;
        Assert.Equal(60, list.Count);
        Assert.Equal(Enumerable.Range(1, 60), list.Select(l => l.id));
        Assert.Equal("Song 60", list[59].nameLevel);
        Assert.Equal(460, list[59].speed);
        Assert.Equal((0, 0), (list[0].price, list[0].status));

        // Parsing adds to the list without clearing it, so the same text read twice gives 60 + 60
        // = 120.
        DATAMANAGER.getJsonDataLevel();
        Assert.Equal(120, DATAMANAGER.listLevels.Count);
    }

    /// <summary>
    /// An entry without an id still counts as a song, while text that is not JSON gives none.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\":[]}", 0)]
    [InlineData("{}", 0)]
    [InlineData("not json", 0)]
    [InlineData("{\"Level\":[{\"name\":\"no id\"}]}", 1)]
    public void EmptyOrBrokenCataloguesGiveShortListsAndNeverThrow(string text, int count)
    {
        _ = new HeadlessHost();
        DATAMANAGER.strData = text;
        DATAMANAGER.getJsonDataLevel();
        Assert.Equal(count, DATAMANAGER.listLevels.Count);
    }

    [Fact]
    public void ThemesReadIdNameAndType()
    {
        _ = new HeadlessHost();
        // Type comes once as a number and once as text; "1" must read as 1.
        DATAMANAGER.strDataTheme = "{\"Theme\":[{\"id\":1,\"name\":\"NIGHT DRIVE\",\"type\":0},{\"id\":2,\"name\":\"AURORA\",\"type\":\"1\"}]}";
        DATAMANAGER.getJsonDataTheme();
        Assert.Equal(2, DATAMANAGER.listTheme.Count);
        Assert.Equal(("AURORA", 1), (DATAMANAGER.listTheme[1].nameLevel, DATAMANAGER.listTheme[1].type));
    }
}
