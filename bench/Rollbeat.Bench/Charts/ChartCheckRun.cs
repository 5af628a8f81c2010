using System.Diagnostics;
using System.Globalization;
using Rollbeat.Charts;

namespace Rollbeat.Bench.Charts;

/// <summary>
/// `--chart-check N`: the chart checker and the game's playability check on N notes at one y and on N
/// notes at rising y, each timed five times (median) with the process's peak working set. Both
/// must grow in step with N.
/// </summary>
public static class ChartCheckRun
{
    public static void Run(int notes)
    {
        foreach (var (what, chart) in new (string, List<ChartNote>)[]
        {
            ("one y", [.. Enumerable.Range(0, notes).Select(i => ChartNote.Tile((i % 200) - 100, 650, NoteColour.First))]),
            ("one y, mixed", [.. Enumerable.Range(0, notes).Select(i => (i % 4) switch
            {
                0 => ChartNote.Tile((i % 200) - 100, 650, NoteColour.First),
                1 => ChartNote.Tile((i % 200) - 100, 650, NoteColour.Second),
                2 => ChartNote.Centre(650, NoteColour.First),
                _ => ChartNote.Lane(650, NoteColour.First, i % 3),
            })]),
            ("rising y", [.. Enumerable.Range(0, notes).Select(i => ChartNote.Tile((i % 200) - 100, 650 + (i * 400), NoteColour.First))]),
        })
        {
            var json = ChartWriter.ToJson(chart);
            var check = Median(() => ChartValidator.Check(json, 650));
            var play = Median(() => ChartPlayability.Refusal(chart, 650));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{notes} notes, {what}: checker {check:0.000} s, playability {play * 1000:0.0} ms, peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB"));
        }
    }

    private static double Median(Action run)
    {
        var times = new List<double>();
        for (var k = 0; k < 5; k++)
        {
            var sw = Stopwatch.StartNew();
            run();
            times.Add(sw.Elapsed.TotalSeconds);
        }

        times.Sort();
        return times[2];
    }
}
