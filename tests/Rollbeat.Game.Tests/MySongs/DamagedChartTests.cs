/*
 * Follows one song from import to play with its chart damaged in between. The test puts a WAV in
 * the songs folder, lets the menu's scan import it, keeps a copy of the chart laid then, and
 * overwrites the file. A click on the row must bring up the error panel with the reason, and a
 * retry must restore the same chart and start the run. The damage has to come after the import,
 * since the import writes the chart file.
 */
using System.Globalization;
using Rollbeat.Charts;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.MySongs;
using Rollbeat.Game.Online;
using Rollbeat.Game.SongList;
using Rollbeat.Tests.Shared.Audio;

namespace Rollbeat.Game.Tests.MySongs;

/// <summary>A player's song whose chart no run can finish: refused with the reason in the player's words, and laid again on a retry.</summary>
public sealed class DamagedChartTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder and store, so an imported song cannot leak into the next
    /// case.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("rollbeat-mysongs-chart-").FullName;
    private readonly KeyValueStore store = KeyValueStore.OpenInMemory();

    public void Dispose()
    {
        store.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the text written over the chart, and words the
    /// error panel must show. "reversed" is not written as it stands: it tells the test to turn the
    /// laid chart's own notes round.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "an empty object", "{}", "holds no notes" },
        { "its notes reversed", "reversed", "must run forward" },
        { "not JSON", "{\"ListNote\":[", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedChartIsRefusedWithItsReasonAndARetryLaysItAgain(string what, string damage, string reason)
    {
        Directory.CreateDirectory(Path.Combine(data, MYSONGS.SongsFolderName));
        File.WriteAllBytes(Path.Combine(data, MYSONGS.SongsFolderName, "Chart Song.wav"), new TestSong { StartBpm = 120, MusicSeconds = 20 }.Wav());
        using var game = GameFixture.Shipped(store);
        // The data folder is set before the boot, so that the menu scans this test's folder.
        game.Engine.SetService(new AppSystem(new DataFolder(data)));
        game.BootToMenu();
        StepUntilImported(game);
        var row = Assert.Single(MYSONGS.instance!.RowsMy);
        var chartPath = Path.Combine(data, MySongLibrary.FolderName, row.idLevel.ToString(CultureInfo.InvariantCulture), MySongLibrary.ChartFile);
        // Read before the damage, both to build the reversed chart and to compare with what the
        // retry lays.
        var laid = File.ReadAllText(chartPath);
        File.WriteAllText(chartPath, damage == "reversed" ? Reversed(laid) : damage);

        var bundles = ASSETBUNDLES.instance!;
        row.LevelClick();
        game.Host.StepUntil(() => bundles.ErrorNetwork!.ActiveSelf, 600, what + ": the error panel");
        Assert.Equal("CHART CANNOT BE PLAYED", bundles.txtErrorTitle!.Text);
        var body = bundles.txtErrorBody!.Text;
        Assert.Contains(reason, body, StringComparison.Ordinal);
        Assert.Contains("lays its chart again", body, StringComparison.Ordinal);
        Assert.DoesNotContain("removed", body, StringComparison.Ordinal);
        Assert.DoesNotContain("fetch", body, StringComparison.Ordinal);
        Assert.Contains(game.Engine.Log.Entries, e => e.Message.Contains("refused", StringComparison.Ordinal) || e.Message.Contains(reason, StringComparison.Ordinal));

        // Retry lays the chart again from the song's audio (the same chart as its import) and plays it.
        bundles.RetryButton();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Ends on either outcome, the run or a new error panel, and gives up after 60 seconds of
        // real time, as the work is not tied to a number of frames.
        while (!LevelManager.instance!.GAMEPLAY!.ActiveSelf && !bundles.ErrorNetwork!.ActiveSelf && DateTime.UtcNow < deadline)
        {
            Thread.Yield();
            game.Host.Step();
        }

        // The loop may also have ended on an error or the deadline, so the panel's text goes into
        // the failure message.
        Assert.True(LevelManager.instance.GAMEPLAY.ActiveSelf, $"{what}: {bundles.txtErrorBody!.Text}");
        Assert.Equal(laid, File.ReadAllText(chartPath));
    }

    /// <summary>
    /// Needs an intact chart, because its notes are read through the validator before being written
    /// in the opposite order.
    /// </summary>
    private static string Reversed(string chart)
    {
        var notes = ChartValidator.Check(chart, 500).Notes.Reverse().ToList();
        return ChartWriter.ToJson(notes);
    }

    private static void StepUntilImported(GameFixture game)
    {
        var songs = MYSONGS.instance!;
        // Steps just past one scan interval, so that the waiting WAV is noticed before the import
        // is waited for.
        game.Host.StepSeconds(MYSONGS.ScanSeconds + 0.1);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        game.Host.Step();
        while (songs.IsImporting && DateTime.UtcNow < deadline)
        {
            Thread.Yield();
            game.Host.Step();
        }

        Assert.False(songs.IsImporting);
    }
}
