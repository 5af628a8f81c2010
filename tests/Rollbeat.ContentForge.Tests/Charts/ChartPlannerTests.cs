/*
 * Checks the chart planner on a made-up beat grid, so the results do not depend on the committed
 * songs. Each test builds a grid with FixtureGrid, plans notes for a scroll speed, difficulty and
 * seed, then inspects the notes or their JSON. A note's Y divided by the speed is its time in
 * seconds, which is how notes are matched to beats, sections and the song's end.
 */
using Rollbeat.Charts;
using Rollbeat.ContentForge.Charts;

namespace Rollbeat.ContentForge.Tests.Charts;

public class ChartPlannerTests
{
    [Theory]
    [InlineData(120, 0.0, 500)]
    [InlineData(160, 0.0, 900)]
    [InlineData(160, 1.0, 900)]
    [InlineData(95, 1.0, 400)]
    public void A_planned_chart_passes_the_validator_and_uses_every_kind(double bpm, double difficulty, int speed)
    {
        // The fixture's sections cover 128 beats, so the length has to follow the tempo: at 120
        // bpm they last 64 s and the song 68 s. The extra 4 s hold the first beat's offset and the
        // win marker.
        var grid = FixtureGrid.Grid(bpm, lengthSeconds: 128 * 60 / bpm + 4);
        var notes = ChartPlanner.Plan(grid, speed, difficulty, seed: 5);

        // The validator gets the written JSON, not the note list, so the writer is tested along
        // with the planner.
        var report = ChartValidator.Check(ChartWriter.ToJson(notes), speed);
        Assert.True(report.IsValid, report.ToString());
        Assert.Contains(notes, n => n.Kind == NoteKind.ColourChange);
        Assert.Contains(notes, n => n.Kind == NoteKind.ColourTile && !n.Slides);
        Assert.Contains(notes, n => n.Slides);
        Assert.Contains(notes, n => n.Kind == NoteKind.CentreTile);
        Assert.Contains(notes, n => n.Kind == NoteKind.LaneTile);
    }

    [Fact]
    public void Notes_sit_on_beats_and_half_beats_and_leave_room_for_the_win_marker()
    {
        var grid = FixtureGrid.Grid();
        const int speed = 600;
        var notes = ChartPlanner.Plan(grid, speed, 1.0, seed: 11);

        foreach (var n in notes)
        {
            // Counts half beats since the first beat. At 120 bpm, first beat 0.25 s and speed 600,
            // y 1050 is 1.75 s, which is 1.5 s or 6 half beats later; a whole number means on the
            // grid.
            var halfBeats = (n.Y / speed - grid.FirstBeat) / (grid.SecondsPerBeat / 2);
            Assert.True(Math.Abs(halfBeats - Math.Round(halfBeats)) < 1e-3, $"y {n.Y} is off the half-beat grid");
            Assert.True(n.Kind != NoteKind.ColourTile || n.X == Math.Round(n.X), $"tile x {n.X} is not whole");
        }

        // The first and last notes stand for the earliest and latest here, so Plan must return
        // them in order of Y.
        Assert.True(notes[0].Y / speed >= ChartPlanner.LeadIn);
        var winAt = (notes[^1].Y + ChartPlanner.WinDistance) / speed;
        Assert.True(winAt < grid.LengthSeconds, $"the win marker comes at {winAt:0.0} s, after the song's end");
    }

    [Fact]
    public void Drops_are_denser_than_intros_and_later_songs_are_denser()
    {
        var grid = FixtureGrid.Grid();
        const int speed = 600;
        // Notes per second over all sections of one kind; at 120 bpm the two drops of 32 beats
        // last 32 s together. The start counts and the end does not, so a note on a border belongs
        // to one section.
        double Density(IReadOnlyList<ChartNote> notes, string kind)
        {
            var secs = grid.Sections.Where(s => s.Kind == kind).ToList();
            var count = notes.Count(n => secs.Any(s => n.Y / speed >= grid.TimeOf(s.StartBeat) && n.Y / speed < grid.TimeOf(s.EndBeat)));
            return count / secs.Sum(s => grid.TimeOf(s.EndBeat) - grid.TimeOf(s.StartBeat));
        }

        // Several seeds, so the comparison is about the planner and not one lucky draw.
        var easy = Enumerable.Range(1, 4).Select(s => ChartPlanner.Plan(grid, speed, 0.0, s)).ToList();
        var hard = Enumerable.Range(1, 4).Select(s => ChartPlanner.Plan(grid, speed, 1.0, s)).ToList();
        foreach (var chart in easy.Concat(hard))
        {
            // Holds for every single chart, at both difficulties and all four seeds.
            Assert.True(Density(chart, "drop") > 1.5 * Density(chart, "intro"));
        }

        // Compares averages over the seeds, since one hard chart may by chance come close to an
        // easy one.
        Assert.True(hard.Average(c => Density(c, "drop")) > 1.15 * easy.Average(c => Density(c, "drop")));
    }

    [Fact]
    public void The_same_seed_gives_the_same_chart_and_another_seed_another()
    {
        var grid = FixtureGrid.Grid();
        var a = ChartWriter.ToJson(ChartPlanner.Plan(grid, 600, 0.5, seed: 3));
        var b = ChartWriter.ToJson(ChartPlanner.Plan(grid, 600, 0.5, seed: 3));
        var c = ChartWriter.ToJson(ChartPlanner.Plan(grid, 600, 0.5, seed: 4));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// 95 to 160 bpm spans speeds 400 to 900, and the midpoint 127.5 gives 650. The rows for 60 and
    /// 200 show that tempos outside are held at the ends, not extrapolated.
    /// </summary>
    [Theory]
    [InlineData(95, 400)]
    [InlineData(127.5, 650)]
    [InlineData(160, 900)]
    [InlineData(60, 400)]
    [InlineData(200, 900)]
    public void Speed_follows_the_tempo_within_its_range(double bpm, int speed) => Assert.Equal(speed, SongSpeed.For(bpm));
}
