using Rollbeat.Analysis;
using Rollbeat.Charts;
using Rollbeat.Engine.Json;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.MySongs;
using Rollbeat.Tests.Shared.Audio;

namespace Rollbeat.Game.Tests.MySongs;

/// <summary>The three charts of a player's song against the shipped ladder: each rises on it, and each is fair to the players of its step.</summary>
public class MySongLevelsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rollbeat-levels-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<double> Tempi => new() { 96, 128, 172 };

    [Theory]
    [MemberData(nameof(Tempi))]
    public void EasyNormalAndHardRiseOnTheLadderAndEachIsFairToItsStep(double bpm)
    {
        var path = Path.Combine(folder, "song.wav");
        File.WriteAllBytes(path, new TestSong { StartBpm = bpm, MusicSeconds = 45 }.Wav());
        var analysis = SongAnalyser.Analyse(path, null, null, TestContext.Current.CancellationToken);
        var (plans, speed) = SongImport.LayAll(SongImport.MapOf(analysis), analysis.Bpm, new string('7', 64));
        var easy = plans[MySongLevel.Easy]!;
        var normal = plans[MySongLevel.Normal]!;
        var hard = plans[MySongLevel.Hard]!;

        Assert.True(easy.Difficulty.Score < normal.Difficulty.Score, $"easy {easy.Difficulty.Score:0.00}, normal {normal.Difficulty.Score:0.00}");
        Assert.True(normal.Difficulty.Score < hard.Difficulty.Score, $"normal {normal.Difficulty.Score:0.00}, hard {hard.Difficulty.Score:0.00}");

        // Where the shipped songs stand: EASY no more demanding than the most demanding of the first
        // three, HARD no gentler than the gentlest of the last three.
        Assert.InRange(easy.Difficulty.Score, 0, Shipped(1, 2, 3).Max() + 0.25);
        Assert.InRange(hard.Difficulty.Score, Shipped(10, 11, 12).Min() - 0.25, double.MaxValue);

        // EASY fair to every player the first songs are fair to, the casual one included; HARD to the last songs'.
        foreach (var player in ChartLadder.PlayersFor(1))
        {
            Assert.True(ChartValidator.Check(easy.Notes, speed, player).IsValid, $"easy for {player}");
        }

        foreach (var player in ChartLadder.PlayersFor(12))
        {
            Assert.True(ChartValidator.Check(hard.Notes, speed, player).IsValid, $"hard for {player}");
        }
    }

    [Fact]
    public void AChangeOfBeatLaysAllThreeAgainAndALevelNotLaidLosesItsOldChart()
    {
        var stale = Path.Combine(folder, MySongLevels.ChartFile(MySongLevel.Easy));
        File.WriteAllText(stale, "{\"ListNote\":[]}");
        var normal = new ChartPlan([], new ChartDifficulty(1, 0, 0, 0, 0, 0, 0, 0), 0);
        SongImport.WriteCharts(folder, new Dictionary<MySongLevel, ChartPlan?> { [MySongLevel.Normal] = normal, [MySongLevel.Easy] = null });
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(Path.Combine(folder, MySongLibrary.ChartFile)));
    }

    private static IEnumerable<double> Shipped(params int[] ids)
    {
        var catalogue = JsonValueNode.Parse(File.ReadAllText(Path.Combine(GameFixture.ShippedResources, "AssetData.json")));
        foreach (var id in ids)
        {
            var speed = catalogue["Level"].Children.Single(s => s["id"].AsInt == id)["speed"].AsInt;
            Assert.True(ChartReader.TryReadLax(File.ReadAllText(Path.Combine(GameFixture.ShippedResources, "LevelMap", $"level_{id}.json")), out var notes, out _));
            yield return ChartDifficulty.Of(notes, speed).Score;
        }
    }
}
