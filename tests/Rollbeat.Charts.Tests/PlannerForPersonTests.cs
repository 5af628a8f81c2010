/*
 * Charts planned from FixtureSong are measured against the limits given in the options, using the
 * planner's notes and not its word. ChartValidator confirms that the chosen player can get
 * through, TrackRow supplies the times, and ForcedMoves replays the notes to find where the ball
 * had to leave its place. Two more tests stand apart from that: one compares default options with
 * spelled-out ones, the other places the player models in order of speed.
 */
namespace Rollbeat.Charts.Tests;

/// <summary>The planner's options for charts a person reads and plays: reading time, decisions, colour changes, moves in reach.</summary>
public class PlannerForPersonTests
{
    /// <summary>
    /// The assertions below repeat 0.35, 8, 20 and 0.4 as plain numbers, so a change here must be
    /// made there too.
    /// </summary>
    private static ChartPlanOptions Options(int speed, double difficulty, PlayerModel player) => new()
    {
        Speed = speed,
        Difficulty = difficulty,
        Seed = 7,
        Player = player,
        ReadingSeconds = 0.35,
        DecisionGap = 8,
        ColourChangeGap = 20,
        EveryMoveInReach = true,
        MinMoveSeconds = 0.4,
    };

    [Theory]
    [InlineData(120, 600, 0.0)]
    [InlineData(160, 900, 0.5)]
    [InlineData(95, 400, 1.0)]
    public void AChartForAPersonLeavesReadingTimeDecisionsAndColourChangesThroughTheSong(double bpm, int speed, double difficulty)
    {
        var map = FixtureSong.Map(bpm);
        var notes = ChartPlanner.Plan(map, Options(speed, difficulty, PlayerModel.Person)).Notes;

        Assert.True(ChartValidator.Check(notes, speed, PlayerModel.Person).IsValid, ChartValidator.Check(notes, speed, PlayerModel.Person).ToString());
        for (var k = 0; k < notes.Count; k++)
        {
            var reading = TrackRow.TimeOf(notes[k], speed) - TrackRow.InPlaceAt(notes, k, speed);
            Assert.True(reading >= 0.35 - 1e-6, $"note {k} is in place only {reading:0.000} s before it is met");
        }

        // Colour changes come at least every 20 s from the first tap to the last note.
        var changes = notes.Where(n => n.Kind == NoteKind.ColourChange).Select(n => TrackRow.TimeOf(n, speed)).Prepend(0).Append(TrackRow.TimeOf(notes[^1], speed)).ToList();
        // Time 0 and the last note close the list at both ends, so a long wait before the first
        // change or after the last one fails too. With no change at all, the whole chart is one
        // gap.
        Assert.All(changes.Zip(changes.Skip(1)), p => Assert.True(p.Second - p.First <= 20, $"no colour change from {p.First:0.0} to {p.Second:0.0} s"));

        // A decision (a forced move) at least every 8 s outside the break.
        var brk = map.Sections.Single(s => s.Role == SectionRole.Break);
        var decisions = ForcedMoves(notes, speed).Select(m => m.Time).Prepend(0).Append(TrackRow.TimeOf(notes[^1], speed)).ToList();
        foreach (var (a, b) in decisions.Zip(decisions.Skip(1)))
        {
            // Time inside the break is taken off the gap. With a break from 32.25 to 40.25 s, a
            // gap from 30 to 42 s counts as 12 - 8 = 4 s. The outer Max stops a gap that misses
            // the break from growing.
            var outside = b - a - Math.Max(0, Math.Min(b, brk.End) - Math.Max(a, brk.Start));
            Assert.True(outside <= 8, $"no decision from {a:0.0} to {b:0.0} s");
        }
    }

    [Fact]
    public void EveryMoveLeavesAtLeastTheLeastTimeAndIsInAPersonsReachFromWhereTheBallKept()
    {
        const int speed = 900;
        var notes = ChartPlanner.Plan(FixtureSong.Map(160), Options(speed, 0.6, PlayerModel.Person)).Notes;

        var moves = ForcedMoves(notes, speed);
        // The checks below pass on an empty list, so this makes sure there are moves to check.
        Assert.NotEmpty(moves);
        Assert.All(moves, m => Assert.True(m.Seconds >= 0.4 - 1e-6, $"a move of {m.Units:0} units at {m.Time:0.00} s has {m.Seconds:0.000} s"));
        Assert.All(moves, m => Assert.True(PlayerModel.Person.SecondsFor(m.Units) <= m.Seconds + 1e-6, $"a move of {m.Units:0} units at {m.Time:0.00} s needs {PlayerModel.Person.SecondsFor(m.Units):0.000} s of {m.Seconds:0.000}"));
    }

    [Fact]
    public void WithoutTheOptionsThePlannerLaysTheChartItAlwaysDid()
    {
        // The new options default to the old behaviour: a chart planned without them is the one
        // planned with their defaults spelled out.
        var map = FixtureSong.Map(128);
        var plain = ChartPlanner.Plan(map, new ChartPlanOptions { Speed = 650, Difficulty = 0.5, Seed = 3 }).Notes;
        // Both plans share the seed, so a changed default among the four spelled out here can show
        // up as a different chart.
        var spelled = ChartPlanner.Plan(map, new ChartPlanOptions { Speed = 650, Difficulty = 0.5, Seed = 3, ReadingSeconds = 0.03, OffBeatMovesFrom = 0.55, MinMoveSeconds = 0, WiderMoves = 0 }).Notes;
        Assert.Equal(plain, spelled);
    }

    [Theory]
    [InlineData(0.45, true, true, true, true)]
    [InlineData(0.35, false, true, true, true)]
    [InlineData(0.25, false, false, true, true)]
    [InlineData(0.20, false, false, false, true)]
    public void APersonNeedsAQuarterSecondToReactAndDragsSlowerThanTheOtherPlayers(double seconds, bool person, bool casual, bool practised, bool quick)
    {
        // Lane 0 then lane 2: the ball must cross 110 units (from -55 to 55) in the time between.
        const int speed = 1000;
        // The first lane comes 2 s in, which leaves ample time to reach it, so the verdict hangs
        // on the second. At speed 1000, 0.45 s is 450 units of track.
        List<ChartNote> notes =
        [
            ChartNote.Lane(2000, NoteColour.First, 0),
            ChartNote.Lane(2000 + (seconds * speed), NoteColour.First, 2),
        ];

        Assert.Equal(person, ChartValidator.Check(notes, speed, PlayerModel.Person).IsValid);
        Assert.Equal(casual, ChartValidator.Check(notes, speed, PlayerModel.Casual).IsValid);
        Assert.Equal(practised, ChartValidator.Check(notes, speed, PlayerModel.Practised).IsValid);
        Assert.Equal(quick, ChartValidator.Check(notes, speed, PlayerModel.Quick).IsValid);
    }

    /// <summary>
    /// Follows the set of places where the ball can have stayed without being forced to move,
    /// starting at the centre. A row that shares places with that set narrows it, and one that
    /// shares none forces a move.
    /// </summary>
    private static List<(double Time, double Units, double Seconds)> ForcedMoves(IReadOnlyList<ChartNote> notes, int speed)
    {
        var moves = new List<(double, double, double)>();
        var stay = PlaceSet.Point(0);
        var last = 0.0;
        foreach (var row in TrackRow.Split(notes, speed))
        {
            // Time for a move runs from the later of the previous row and the moment this row is
            // in place. With those at 2.0 and 2.3 s, a row at 2.8 s leaves 0.5 s. The previous row
            // counts even if it constrains nothing.
            var dt = row.Time - Math.Max(last, row.InPlace);
            last = row.Time;
            if (!row.Constrains)
            {
                continue;
            }

            var comfort = row.Places.Comfort.IsEmpty ? row.Allowed : row.Places.Comfort;
            if (row.OtherSlider)
            {
                // Such a row is counted as a move wherever the ball was, with the tolerance as its
                // length.
                moves.Add((row.Time, TrackRules.Tolerance, dt));
                stay = comfort;
                continue;
            }

            var kept = stay.Intersect(comfort);
            var gap = kept.IsEmpty ? comfort.DistanceFromNearest(stay) : 0;
            // A gap shorter than the margin is not reported as a move, but the ball's places still
            // shift below.
            if (gap >= TrackRow.ComfortMargin)
            {
                moves.Add((row.Time, gap, dt));
            }

            // The ball goes only as far as it must. From 0 to 20 with comfort at 50 to 80, the gap
            // is 30 and only the edge at 50 is kept. The tiny extra keeps that edge from being
            // lost to rounding.
            stay = kept.IsEmpty ? comfort.Intersect(stay.Expand(gap + 1e-6)) : kept;
            if (stay.IsEmpty)
            {
                stay = comfort;
            }
        }

        return moves;
    }
}
