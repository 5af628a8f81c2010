/*
 * Chart texts go through ChartReader.TryReadLax, and the notes or the error text that come back
 * are compared exactly. Two tables drive most of it: rows of Forgiven must be read into the listed
 * notes, and rows of Refused must fail with no notes and a telling message. A further test writes
 * notes with ChartWriter and reads them back both laxly and through ChartValidator. The last one
 * pads a text past the size cap.
 */
namespace Rollbeat.Charts.Tests;

/// <summary>The game's (lax) reading of chart texts: what it forgives, what it refuses, and that a recorded chart reads the same strictly.</summary>
public class ChartReaderTests
{
    /// <summary>
    /// Expected notes are written as this one with changes, so a field that a row does not name is
    /// checked to be zero as well.
    /// </summary>
    private static readonly ChartNote Zero = default;

    [Fact]
    public void ARecordedChartReadsTheSameLaxlyAndStrictly()
    {
        ChartNote[] notes = [ChartNote.ColourChangeTo(600, NoteColour.Second), ChartNote.Tile(-57.25, 1200, NoteColour.Second, slides: true), ChartNote.Lane(1800, NoteColour.Second, 2), ChartNote.Centre(2400.5, NoteColour.Second)];
        var json = ChartWriter.ToJson(notes);

        Assert.True(ChartReader.TryReadLax(json, out var lax, out var error), error);
        var strict = ChartValidator.Check(json, 600);
        Assert.Equal(notes, lax);
        Assert.Equal(notes, strict.Notes);
        // Only the parsing rules are ruled out here. A finding about how the notes play would not
        // fail this test, which is about reading alone.
        Assert.DoesNotContain(strict.Findings, f => f.Rule is ChartRule.Json or ChartRule.Shape);
    }

    /// <summary>
    /// A value that can't be read becomes 0 and the rest of the record stands. Text is parsed as a
    /// number first, so "2.9" gives 2.9 and is then cut to kind 2. Whole numbers stop at the int
    /// limits (1e12 gives int.MaxValue), but 1e400 in a double field gives 0, not a limit.
    /// </summary>
    public static TheoryData<string, string, ChartNote[]> Forgiven => new()
    {
        { "comments, trailing commas and a byte-order mark", "\uFEFF/* old */{\"ListNote\":[{\"position\":[1,2,3],\"typeball\":1,},],}", [Zero with { X = 1, Y = 2, Z = 3, Kind = NoteKind.ColourTile }] },
        { "every key missing", "{\"ListNote\":[{}]}", [Zero] },
        { "numbers written as text, padded", "{\"ListNote\":[{\"position\":[\" 5.5 \",\"1e3\",\"x\"],\"typeball\":\"2.9\",\"xposcheck\":\"-120\"}]}", [Zero with { X = 5.5, Y = 1000, Kind = NoteKind.CentreTile, XPosCheck = -120 }] },
        { "true, false, null, arrays and objects", "{\"ListNote\":[{\"position\":[true,null,[1]],\"typeball\":{},\"color\":true,\"ismove\":false}]}", [Zero with { X = 1, Color = NoteColour.Second }] },
        { "whole numbers cut toward zero and held in range", "{\"ListNote\":[{\"typeball\":3.99,\"color\":-0.5,\"indexoff\":1e12,\"ismove\":-1e12}]}", [Zero with { Kind = NoteKind.LaneTile, IndexOff = int.MaxValue, IsMove = int.MinValue }] },
        { "numbers beyond a double's range", "{\"ListNote\":[{\"position\":[1e400,-1e400,0],\"xposcheck\":1e999}]}", [Zero] },
        { "a short position and a long one", "{\"ListNote\":[{\"position\":[7,8]},{\"position\":[1,2,3,4]}]}", [Zero with { X = 7, Y = 8 }, Zero with { X = 1, Y = 2, Z = 3 }] },
        { "a position that is no array", "{\"ListNote\":[{\"position\":{\"0\":5},\"typeball\":2}]}", [Zero with { Kind = NoteKind.CentreTile }] },
        { "a record that is no object keeps the others' places", "{\"ListNote\":[5,{\"position\":[0,600,0]}]}", [Zero, Zero with { Y = 600 }] },
        { "a key given twice, the last one counts", "{\"ListNote\":[{\"typeball\":1,\"typeball\":2}],\"ListNote\":[{\"typeball\":3}]}", [Zero with { Kind = NoteKind.LaneTile }] },
        { "a document that is no object", "[{\"position\":[0,600,0]}]", [] },
        { "no ListNote", "{\"Notes\":[]}", [] },
        { "a ListNote that is no array", "{\"ListNote\":{\"a\":{\"position\":[0,600,0]},\"b\":{}}}", [] },
    };

    [Theory]
    [MemberData(nameof(Forgiven))]
    public void TheGamesReadingForgivesWhatOldAndEditedChartsHold(string what, string json, ChartNote[] expected)
    {
        Assert.True(ChartReader.TryReadLax(json, out var notes, out var error), $"{what}: {error}");
        Assert.Equal(expected, notes);
    }

    /// <summary>
    /// Each reason is a fragment of the parser's own message, so new wording there breaks these
    /// rows. The surrogate row puts the bad text in a key other than ListNote, and the whole
    /// document is still refused. The nested row opens 65 arrays, one more than the depth allowed.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "empty", "", "does not contain any JSON tokens" },
        { "cut off", "{\"ListNote\":[", "open JSON object or array" },
        { "not JSON at all", "{broken", "invalid start of a property name" },
        { "two documents", "{}{}", "invalid after a single JSON value" },
        { "half a surrogate pair in a text", "{\"ListNote\":[],\"title\":\"\\uDC00\"}", "Invalid surrogate value" },
        { "nested past the cap", new string('[', 65) + new string(']', 65), "maximum configured depth of 64" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void TheGamesReadingRefusesOnlyWhatIsNoJsonDocument(string what, string json, string reason)
    {
        Assert.False(ChartReader.TryReadLax(json, out var notes, out var error), what);
        Assert.Empty(notes);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AChartTextOverTheCapIsRefusedBeforeItIsParsed()
    {
        // The spaces alone fill the cap and the JSON around them adds 15 characters. The text is
        // otherwise a valid empty chart, so only the size check can refuse it.
        var json = "{\"ListNote\":[" + new string(' ', ChartReader.LaxMaxBytes) + "]}";
        Assert.False(ChartReader.TryReadLax(json, out _, out var error));
        Assert.Equal($"document of {json.Length} characters is over the cap of {ChartReader.LaxMaxBytes}", error);
    }
}
