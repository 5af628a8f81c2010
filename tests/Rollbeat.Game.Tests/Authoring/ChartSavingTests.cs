using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;

namespace Rollbeat.Game.Tests.Authoring;

/// <summary>L never loses an author's work: an empty chart is not written, a shorter one asks first, every session keeps a dated backup.</summary>
public sealed class ChartSavingTests
{
    private static readonly string Shipped = File.ReadAllText(Path.Combine(GameFixture.ShippedResources, "LevelMap", "level_2.json"));

    [Fact]
    public void LPressedBeforeAnyNoteLeavesTheChartAsItWasAndSaysWhy()
    {
        using var f = RecorderFixture.Open(2);
        Directory.CreateDirectory(Path.GetDirectoryName(f.ChartPath)!);
        File.WriteAllText(f.ChartPath, Shipped);

        f.Press(Key.L);

        Assert.Equal(Shipped, File.ReadAllText(f.ChartPath));
        Assert.Empty(ChartSaving.Backups(f.ChartPath));
        var save = f.Recorder.Session.LastSave!;
        Assert.True(save.Held);
        Assert.Contains("no notes", save.Error, StringComparison.Ordinal);
        Assert.Equal("NOTHING TO SAVE", f.Desk.txtSaved!.Text);
    }

    [Fact]
    public void AChartShorterThanTheFileIsWrittenOnlyOnASecondLForTheSameChart()
    {
        using var f = RecorderFixture.Open(2);
        Directory.CreateDirectory(Path.GetDirectoryName(f.ChartPath)!);
        File.WriteAllText(f.ChartPath, Shipped);
        f.Press(Key.Z);
        f.Press(Key.A);

        f.Press(Key.L);
        Assert.Equal(Shipped, File.ReadAllText(f.ChartPath));
        Assert.Contains("press L again", f.Recorder.Session.LastSave!.Error, StringComparison.Ordinal);
        Assert.NotEqual("SAVE FAILED", f.Desk.txtSaved!.Text);

        // The chart changed after the question: it is asked again, not written.
        f.Press(Key.W);
        f.Press(Key.L);
        Assert.Equal(Shipped, File.ReadAllText(f.ChartPath));

        f.Press(Key.L);
        Assert.True(f.Recorder.Session.LastSave!.Saved);
        Assert.Equal(3, f.SavedRecords().Count);
        Assert.Equal(Shipped, File.ReadAllText(Assert.Single(ChartSaving.Backups(f.ChartPath))));
    }

    [Fact]
    public void AChartNoRunCouldFinishIsNotTestPlayedAndTheRecorderSaysWhy()
    {
        using var f = RecorderFixture.Open(2);

        // Four notes in one frame stand at one place: the fourth would never come into view.
        f.Press(Key.Z, Key.A, Key.Q, Key.M);
        f.Press(AuthoringKeys.TestPlay);
        f.Game.Host.Step();

        Assert.Equal(Rollbeat.Game.Scenes.SceneNames.Authoring, f.Game.Engine.Scene.Name);
        Assert.StartsWith("NO TEST-PLAY: NOTES 1 TO 4 STAND AT ONE PLACE", f.Desk.txtMessage!.Text, StringComparison.Ordinal);
        Assert.Null(f.Recorder.Session.PendingTestPlay);
    }

    [Fact]
    public void EachSessionBacksUpOnceUnderItsOwnDateAndTheNewestTenStay()
    {
        var root = Directory.CreateTempSubdirectory("rollbeat-saving-").FullName;
        try
        {
            var path = AuthoringProject.ChartPath(root, 2);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, Shipped);
            var day = new DateTimeOffset(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);

            // Three sessions of two saves each, a chart of more notes every time: the shipped chart
            // is kept by the first, and each later session keeps the one before it.
            for (var session = 1; session <= 3; session++)
            {
                var saving = new ChartSaving();
                for (var save = 0; save < 2; save++)
                {
                    var outcome = saving.Save(root, 2, 1000 + session, $"{{\"ListNote\":[],\"s\":{session},\"n\":{save}}}", backUp: save == 0, day.AddHours(session));
                    Assert.True(outcome.Saved, outcome.Error);
                    Assert.Equal(save == 0, outcome.BackupPath != null);
                }
            }

            var backups = ChartSaving.Backups(path);
            Assert.Equal(3, backups.Count);
            Assert.Equal(Shipped, File.ReadAllText(backups[0]));
            Assert.EndsWith("level_2.json.20270104-100000.bak", backups[0], StringComparison.Ordinal);
            Assert.Contains("\"s\":2,\"n\":1", File.ReadAllText(backups[2]), StringComparison.Ordinal);

            // Two sessions within one second still keep two backups; past ten, the oldest go.
            for (var session = 4; session <= 12; session++)
            {
                Assert.True(new ChartSaving().Save(root, 2, 2000, $"{{\"ListNote\":[],\"s\":{session}}}", backUp: true, day.AddHours(12)).Saved);
            }

            backups = ChartSaving.Backups(path);
            Assert.Equal(ChartSaving.BackupsKept, backups.Count);
            Assert.DoesNotContain(backups, b => File.ReadAllText(b) == Shipped);
            Assert.Contains("\"s\":11}", File.ReadAllText(backups[^1]), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
