/*
 * Rates found beat times against the true ones as one number from 0 to 1.
 */
namespace Rollbeat.Analysis.Tests;

/// <summary>Found beats against true ones: the F-measure within 70 ms, each true beat matched once.</summary>
internal static class Scores
{
    public static double FMeasure(IReadOnlyList<double> found, IReadOnlyList<double> truth, double window = 0.070)
    {
        var used = new bool[truth.Count];
        var hits = 0;
        foreach (var t in found)
        {
            for (var k = 0; k < truth.Count; k++)
            {
                if (!used[k] && Math.Abs(truth[k] - t) <= window)
                {
                    used[k] = true;
                    hits++;
                    break;
                }
            }
        }

        // With 10 found, 10 true and 9 hits this is 18 / 20 = 0.9; an empty list gives 0 and
        // avoids dividing by zero.
        return found.Count == 0 || truth.Count == 0 ? 0 : 2.0 * hits / (found.Count + truth.Count);
    }
}
