/*
 * Plans charts for songs made by FixtureSong and checks them as a player would meet them:
 * playable, on the beat, harder when asked, and shaped by the song's sections. The tests go
 * through Plan, then measure the notes themselves or pass them to ChartValidator. A note's Y is a
 * distance along the track, so Y divided by the speed is its time in seconds, and the speed used
 * for checking must be the one used for planning.
 */
namespace Rollbeat.Charts.Tests;

public class ChartPlannerTests
{
    /// <summary>
    /// The fixed seed makes each run plan the same chart, so a failure can be repeated.
    /// </summary>
    private static ChartPlan Plan(SongMap map, int speed, double difficulty, long seed = 5, PlayerModel? player = null) =>
        ChartPlanner.Plan(map, new ChartPlanOptions { Speed = speed, Difficulty = difficulty, Seed = seed, Player = player ?? PlayerModel.Quick });

    [Theory]
    [InlineData(120, 0.0, 500)]
    [InlineData(160, 0.0, 900)]
    [InlineData(160, 1.0, 900)]
    [InlineData(95, 1.0, 400)]
    [InlineData(128, 0.5, 650)]
    public void APlannedChartPassesTheCheckerAndUsesEveryKind(double bpm, double difficulty, int speed)
    {
        var notes = Plan(FixtureSong.Map(bpm), speed, difficulty).Notes;

        // The notes go to the checker as JSON, so what ChartWriter writes has to pass and not
        // merely the notes in memory.
        var report = ChartValidator.Check(ChartWriter.ToJson(notes), speed);
        Assert.True(report.IsValid, report.ToString());
        Assert.Contains(notes, n => n.Kind == NoteKind.ColourChange);
        Assert.Contains(notes, n => n.Kind == NoteKind.ColourTile && !n.Slides);
        Assert.Contains(notes, n => n.Slides);
        Assert.Contains(notes, n => n.Kind == NoteKind.CentreTile);
        Assert.Contains(notes, n => n.Kind == NoteKind.LaneTile);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.02)]
    public void NotesSitOnBeatsAndHalfBeatsEvenWhenTheTempoDriftsAndLeaveRoomForTheWinMarker(double drift)
    {
        // The case gives the drift in percent and the map takes a fraction: 0.02 becomes 0.0002.
        var map = FixtureSong.Map(drift: drift / 100);
        const int speed = 600;
        var notes = Plan(map, speed, 1.0, seed: 11).Notes;

        // Each beat is followed by the midpoint to the next one: beats at 1.0 and 1.5 s allow 1.0,
        // 1.25 and 1.5. The last beat has no successor and stands alone.
        var slots = map.Beats.SelectMany((b, i) => i + 1 < map.Beats.Count ? new[] { b, (b + map.Beats[i + 1]) / 2 } : [b]).ToList();
        foreach (var n in notes)
        {
            var t = n.Y / speed;
            Assert.True(slots.Any(s => Math.Abs(s - t) < 1e-4), $"a note at {t:0.0000} s is off the beats and half-beats");
            Assert.True(n.Kind != NoteKind.ColourTile || n.X == Math.Round(n.X), $"tile x {n.X} is not whole");
        }

        Assert.True(notes[0].Y / speed >= ChartPlanner.LeadIn);
        // The win marker lies a fixed distance after the last note, so it takes longer to reach at
        // a lower speed. It must come before the music ends.
        var winAt = (notes[^1].Y + TrackRules.WinRestDistance) / speed;
        Assert.True(winAt < map.LengthSeconds, $"the win marker comes at {winAt:0.0} s, after the song's end");
    }

    [Fact]
    public void ChartsClimbWithDifficultyAndAskForDecisions()
    {
        var map = FixtureSong.Map(128);
        const int speed = 650;
        var plans = new[] { 0.0, 0.25, 0.5, 0.75, 1.0 }.Select(d => Plan(map, speed, d)).ToList();
        var scores = plans.Select(p => p.Difficulty.Score).ToList();
        // Comparing the scores with their sorted copy allows equal neighbours but no fall. The
        // next check makes sure they do climb overall.
        Assert.Equal(scores.Order(), scores);
        Assert.True(scores[^1] > 2 * scores[0], $"the measure only goes from {scores[0]:0.00} to {scores[^1]:0.00}");

        // Each chart lands near the measure it aims at, and the demanding ones force moves often
        // with tiles of other colours beside the ball's.
        foreach (var p in plans)
        {
            Assert.InRange(p.Difficulty.Score, p.TargetScore - 0.8, p.TargetScore + 0.8);
        }

        var hard = plans[^1].Difficulty;
        Assert.True(hard.ForcedPerMinute > 3 * plans[0].Difficulty.ForcedPerMinute, $"{hard.ForcedPerMinute:0.0} forced moves a minute against {plans[0].Difficulty.ForcedPerMinute:0.0}");
        Assert.True(hard.WrongColourTiles > 30, $"{hard.WrongColourTiles} tiles of another colour");
    }

    [Fact]
    public void DropsAreDenserThanIntrosAndADropOpensWithAColourChangeThatTurnsTheOldTilesIntoObstacles()
    {
        var map = FixtureSong.Map();
        const int speed = 600;
        foreach (var difficulty in new[] { 0.2, 0.8 })
        {
            var notes = Plan(map, speed, difficulty).Notes.ToList();
            // Notes per second over all the sections of one role. The end of a section is left
            // out, so a note on a border counts for the later section alone. A role missing from
            // the map gives 0 / 0, which is NaN, and the comparison below then fails.
            double Density(SectionRole role)
            {
                var secs = map.Sections.Where(s => s.Role == role).ToList();
                return notes.Count(n => secs.Any(s => n.Y / speed >= s.Start && n.Y / speed < s.End)) / secs.Sum(s => s.End - s.Start);
            }

            Assert.True(Density(SectionRole.Drop) > 1.5 * Density(SectionRole.Intro), $"difficulty {difficulty}");

            foreach (var drop in map.Sections.Where(s => s.Role == SectionRole.Drop))
            {
                // A change within 0.6 s on either side of the drop's start counts as its opening.
                var change = notes.FindIndex(n => n.Kind == NoteKind.ColourChange && Math.Abs((n.Y / speed) - drop.Start) < 0.6);
                // FindIndex gives -1 when there is no such change. Index 0 is refused as well, so
                // at least one note must come before the change.
                Assert.True(change > 0, $"no colour change where the drop at {drop.Start:0.0} s begins (difficulty {difficulty})");
                var before = ColourBefore(notes, change);
                // TakeWhile stops at the first note 8 s or more past the drop's start, which
                // relies on the notes being in order of Y.
                var soon = notes.Skip(change + 1).TakeWhile(n => n.Y / speed < drop.Start + 8);
                Assert.True(soon.Any(n => n.Kind == NoteKind.ColourTile && n.Color == before), $"the drop at {drop.Start:0.0} s never sets the old colour's tiles in the way");
            }
        }
    }

    [Fact]
    public void ASongThatOnlyKnowsItsEnergiesStillGetsAFairChartThatFollowsThem()
    {
        var map = FixtureSong.Map(rolesKnown: false);
        const int speed = 600;
        var plan = Plan(map, speed, 0.6);
        Assert.True(ChartValidator.Check(plan.Notes, speed).IsValid);
        // The energies can be compared exactly because both sides come from the map's own
        // sections. A note outside the sections has a null energy and matches none. The map must
        // hold sections of energy 1.0 and 0.3, or the division gives NaN and the test fails.
        double PerSecond(double energy) =>
            plan.Notes.Count(n => map.SectionAt(n.Y / speed)?.Energy == energy) / map.Sections.Where(s => s.Energy == energy).Sum(s => s.End - s.Start);
        Assert.True(PerSecond(1.0) > PerSecond(0.3));
    }

    [Fact]
    public void AChartPlannedForTheCasualPlayerLeavesItTimeForEveryMove()
    {
        var map = FixtureSong.Map(140);
        const int speed = 750;
        var plan = Plan(map, speed, 0.2, player: PlayerModel.Casual);
        // The checker gets the same player model as the planner, so that the plan is judged by the
        // limits it was made for.
        var casual = ChartValidator.Check(plan.Notes, speed, PlayerModel.Casual);
        Assert.True(casual.IsValid, casual.ToString());
        Assert.True(casual.HardestMove <= 1);
    }

    [Fact]
    public void TheSameSeedGivesTheSameChartAndAnotherSeedAnother()
    {
        var map = FixtureSong.Map();
        // Comparing the JSON text compares the content of two charts, not whether they are the
        // same objects.
        var a = ChartWriter.ToJson(Plan(map, 600, 0.5, seed: 3).Notes);
        var b = ChartWriter.ToJson(Plan(map, 600, 0.5, seed: 3).Notes);
        var c = ChartWriter.ToJson(Plan(map, 600, 0.5, seed: 4).Notes);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// The colour the ball has just before the note at the index. It starts as First, and the
    /// latest earlier change wins; the change at the index itself is left out, since the caller
    /// wants the colour it replaces.
    /// </summary>
    private static NoteColour ColourBefore(List<ChartNote> notes, int index)
    {
        var colour = NoteColour.First;
        for (var i = 0; i < index; i++)
        {
            if (notes[i].Kind == NoteKind.ColourChange)
            {
                colour = notes[i].Color;
            }
        }

        return colour;
    }
}
