using System.Globalization;
using Rollbeat.Charts;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Json;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Menu;
using Rollbeat.Game.MySongs;
using Rollbeat.Game.Settings;
using Rollbeat.Game.SongList;
using Rollbeat.Tests.Shared.Audio;

namespace Rollbeat.Game.Tests.MySongs;

/// <summary>The BEAT panel of a player's song: the clicks on the grid, each correction laying the chart again and kept, tapping along.</summary>
public class BeatPanelStoryTests : IDisposable
{
    private const double Bpm = 120;

    private readonly string data = Directory.CreateTempSubdirectory("rollbeat-beat-panel-").FullName;
    private readonly KeyValueStore store = KeyValueStore.OpenInMemory();

    public void Dispose()
    {
        store.Dispose();
        Directory.Delete(data, recursive: true);
    }

    public static TheoryData<string, double, double> Choices => new()
    {
        // button, tempo against the heard one, shift of the grid in heard beats
        { "ButtonTimes2", 2, 0 },
        { "ButtonHalf", 0.5, 0 },
        { "ButtonTimes3_2", 1.5, 0 },
        { "ButtonTimes2_3", 2.0 / 3, 0 },
        { "ButtonHalfBeatLater", 1, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void EachChoiceSetsTheGridLaysTheChartAgainAndIsKeptAcrossARestart(string button, double ratio, double shift)
    {
        int id;
        List<double> heard;
        string chartBefore;
        using (var game = StartWithSong(out var row))
        {
            id = row.idLevel;
            chartBefore = MYSONGS.ChartText(id)!;
            var easyBefore = MYSONGS.Library!.ChartText(id, MySongLevels.ChartFile(MySongLevel.Easy));
            var hardBefore = MYSONGS.Library.ChartText(id, MySongLevels.ChartFile(MySongLevel.Hard));
            var panel = Open(game, row);
            heard = [.. panel.Beats];
            Assert.Equal(Bpm, BeatChoice.BpmOf(heard), 0);
            Assert.True(panel.Choice.IsHeard);

            Press(panel, button);
            Assert.True(panel.IsBusy);
            StepWhileBusy(game, panel);

            // The grid: the new tempo, and the new beats where the heard ones put them.
            var song = MYSONGS.Library!.Find(id)!;
            Assert.Equal(Bpm * ratio, song.bpm, 0);
            Assert.Equal(Bpm * ratio, BeatChoice.BpmOf(panel.Beats), 0);
            var heardBeat = 60 / Bpm;
            var mid = panel.Beats[panel.Beats.Count / 2];
            var onHeard = ((mid - heard[0]) / heardBeat) - shift;
            Assert.InRange(Math.Abs(onHeard - (Math.Round(onHeard * ratio) / ratio)), 0, 0.02);
            Assert.Contains($"{song.notes} NOTES", panel.txtState!.Text, StringComparison.Ordinal);

            // The chart the next run reads is laid on it: new, whole, and as long as the record says.
            var chart = MYSONGS.ChartText(id)!;
            Assert.NotEqual(chartBefore, chart);
            var notes = JsonValueNode.Parse(chart)["ListNote"];
            Assert.Equal(song.notes, notes.Count);

            // Every note on a beat or half-beat of the new grid (a chart's y is speed times song time).
            var places = panel.Beats.Zip(panel.Beats.Skip(1), (a, b) => (a + b) / 2).Concat(panel.Beats).ToList();
            foreach (var note in notes.Children)
            {
                var time = note["position"][1].AsDouble / song.speed;
                Assert.InRange(places.Min(p => Math.Abs(p - time)), 0, 0.005);
            }

            Assert.Equal(SongSpeed.For(song.bpm), song.speed);
            Assert.True(File.Exists(Path.Combine(MYSONGS.Library.SongFolder(id), MySongBeat.FileName)));

            // The other difficulties are laid on the new beat too.
            Assert.NotEqual(easyBefore, MYSONGS.Library.ChartText(id, MySongLevels.ChartFile(MySongLevel.Easy)));
            Assert.NotEqual(hardBefore, MYSONGS.Library.ChartText(id, MySongLevels.ChartFile(MySongLevel.Hard)));
        }

        using (var again = Start())
        {
            var song = MYSONGS.Library!.Find(id)!;
            Assert.Equal(Bpm * ratio, song.bpm, 0);
            var row = Assert.Single(MYSONGS.instance!.RowsMy);
            var panel = Open(again, row);
            Assert.False(panel.Choice.IsHeard);
            Assert.Equal(Bpm * ratio, BeatChoice.BpmOf(panel.Beats), 0);

            // Back to the beat as heard: the kept choice goes and the chart is the import's again.
            panel.ButtonAsHeard();
            StepWhileBusy(again, panel);
            Assert.True(panel.Choice.IsHeard);
            Assert.False(File.Exists(Path.Combine(MYSONGS.Library.SongFolder(id), MySongBeat.FileName)));
            Assert.Equal(chartBefore, MYSONGS.ChartText(id));
            Assert.Equal(heard, panel.Beats);
        }
    }

    [Fact]
    public void TheSongPlaysWithAClickOnEveryBeatAndEscGivesTheMenuItsMusicBack()
    {
        using var game = StartWithSong(out var row);
        var panel = Open(game, row);
        Assert.True(PlayerSettings.instance!.IsCalibrating);
        game.Audio.ClearPlays();
        var started = game.Engine.Time.Now - panel.PlayedTime;
        game.Host.StepSeconds(6);

        // One click per beat passed, each within a frame of its beat, the bar's first one higher.
        var clicks = game.Audio.Plays.Where(p => p.ClipName is "beat_click" or "bar_click").ToList();
        var passed = panel.Beats.Count(b => b > 0.05 && b <= panel.PlayedTime);
        Assert.InRange(clicks.Count, passed - 1, passed + 1);
        Assert.True(clicks.Count >= 10);
        foreach (var click in clicks)
        {
            var at = click.At - started;
            var nearest = panel.Beats.MinBy(b => Math.Abs(b - at));
            Assert.InRange(at - nearest, -1.0 / 60, 1.0 / 60);
        }

        Assert.Contains(clicks, c => c.ClipName == "bar_click");
        Assert.Contains(clicks, c => c.ClipName == "beat_click");

        game.Host.PressKey(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.False(PlayerSettings.instance.IsCalibrating);
        Assert.False(panel.auSong!.IsPlaying);
    }

    [Fact]
    public void TapsAlongSetTempoAndPhaseAndTooFewOfferNothing()
    {
        using var game = StartWithSong(out var row);
        var panel = Open(game, row);
        var id = row.idLevel;

        // Seven taps on a beat of 100 BPM: not enough, so nothing is offered and nothing changes.
        const double period = 0.6;
        const double phase = 0.3;
        TapAt(game, panel, Enumerable.Range(4, TapTempo.MinTaps - 1).Select(i => phase + (i * period)));
        Assert.Null(panel.TapFit);
        Assert.False(panel.ButtonUseTaps!.Interactable);
        panel.ButtonUseTaps_Click();
        Assert.False(panel.IsBusy);
        Assert.Equal(Bpm, MYSONGS.Library!.Find(id)!.bpm, 0);

        // One more, by the run's tap key, and a stray: the fit is offered, and taken.
        game.Host.StepUntil(() => panel.PlayedTime >= phase + (11 * period) - (1.0 / 60), 20_000, "the eighth beat");
        game.Host.PressKey(Key.Space);
        Assert.Equal(TapTempo.MinTaps, panel.Taps.Count);
        TapAt(game, panel, [phase + (12 * period) + 0.2, phase + (13 * period), phase + (14 * period)]);
        var fit = panel.TapFit;
        Assert.NotNull(fit);
        Assert.Equal(100, fit.Value.Bpm, 0);
        Assert.True(panel.ButtonUseTaps.Interactable);
        panel.ButtonUseTaps_Click();
        StepWhileBusy(game, panel);

        Assert.Equal(100, MYSONGS.Library.Find(id)!.bpm, 0);
        Assert.Equal(period, panel.Choice.TapPeriod!.Value, 2);
        foreach (var beat in panel.Beats)
        {
            var off = (beat - phase) / period;
            Assert.InRange(Math.Abs(off - Math.Round(off)) * period, 0, 0.02);
        }

        Assert.Empty(panel.Taps);
        Assert.True(File.Exists(Path.Combine(MYSONGS.Library.SongFolder(id), MySongBeat.FileName)));
    }

    [Fact]
    public void ASongAddedBeforeItsHearingWasKeptIsHeardAgainOnceAndCanBeCorrected()
    {
        int id;
        using (var game = StartWithSong(out var row))
        {
            id = row.idLevel;
        }

        var folder = Path.Combine(data, MySongLibrary.FolderName, id.ToString(CultureInfo.InvariantCulture));
        File.Delete(Path.Combine(folder, HeardBeat.FileName));
        using (var again = Start())
        {
            var row = Assert.Single(MYSONGS.instance!.RowsMy);
            var panel = Open(again, row);
            Assert.Equal(Bpm, BeatChoice.BpmOf(panel.Beats), 0);
            Assert.True(File.Exists(Path.Combine(folder, HeardBeat.FileName)));

            panel.ButtonTimes2();
            StepWhileBusy(again, panel);
            Assert.Equal(2 * Bpm, MYSONGS.Library!.Find(id)!.bpm, 0);
        }

        // A damaged choice reads as the heard beat; the song is still there.
        File.WriteAllText(Path.Combine(folder, MySongBeat.FileName), "{\"factor\":");
        using (var third = Start())
        {
            var row = Assert.Single(MYSONGS.instance!.RowsMy);
            Assert.True(MySongBeat.Choice(MYSONGS.Library!, row.idLevel).IsHeard);
        }
    }

    private GameFixture Start()
    {
        var game = GameFixture.Shipped(store);
        game.Engine.SetService(new AppSystem(new DataFolder(data)));
        game.BootToMenu();
        return game;
    }

    // A 120 BPM song imported as the command line does, then the game started on it.
    private GameFixture StartWithSong(out InfoLevel row)
    {
        var file = Path.Combine(data, "Beat Test.wav");
        File.WriteAllBytes(file, new TestSong { StartBpm = Bpm, MusicSeconds = 30 }.Wav());
        SongImport.Import(file, MySongLibrary.InDataFolder(data));
        var game = Start();
        row = Assert.Single(MYSONGS.instance!.RowsMy);
        return game;
    }

    // The row's BEAT button opens the panel; its grid is known once the hearing is read.
    private static BEATPANEL Open(GameFixture game, InfoLevel row)
    {
        MENUGAMEMANAGER.instance!.ButtonMy_Click(null);
        game.Host.Step();
        var button = row.GameObject.Transform.Find("BeatButton")!.GameObject.GetComponent<Button>()!;
        button.Click();
        var panel = BEATPANEL.instance!;
        Assert.True(panel.IsOpen);
        StepWhileBusy(game, panel);
        Assert.NotEmpty(panel.Beats);
        Assert.True(panel.auSong!.IsPlaying);
        return panel;
    }

    private static void Press(BEATPANEL panel, string name)
    {
        var button = panel.lstChoices.Single(b => b.GameObject.Name == name);
        Assert.True(button.Interactable);
        button.Click();
    }

    // Steps frames while the panel's worker lays a chart or hears the song.
    private static void StepWhileBusy(GameFixture game, BEATPANEL panel)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        game.Host.Step();
        while (panel.IsBusy && DateTime.UtcNow < deadline)
        {
            Thread.Yield();
            game.Host.Step();
        }

        Assert.False(panel.IsBusy);
    }

    // A tap in the frame each moment of the song falls in, as a player's would.
    private static void TapAt(GameFixture game, BEATPANEL panel, IEnumerable<double> times)
    {
        foreach (var t in times)
        {
            game.Host.StepUntil(() => panel.PlayedTime >= t, 20_000, $"the song at {t} s");
            panel.Tap();
        }
    }
}
