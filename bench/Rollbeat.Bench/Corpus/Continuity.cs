namespace Rollbeat.Bench.Corpus;

/// <summary>
/// Continuity scores as the beat-tracking literature (and mir_eval) defines them: a true beat is
/// matched when the nearest found beat is within 17.5 % of the beat period of it and the found
/// period there is within 17.5 % of the true one. CMLt is the share of true beats matched at the
/// true metrical level; AMLt the best share over the true beats, their off-beats, their double
/// and either half.
/// </summary>
public static class Continuity
{
    private const double Tolerance = 0.175;

    public static (double CmlT, double AmlT) Score(IReadOnlyList<double> found, IReadOnlyList<double> truth)
    {
        if (found.Count < 2 || truth.Count < 2)
        {
            return (0, 0);
        }

        var off = new List<double>();
        for (var i = 0; i + 1 < truth.Count; i++)
        {
            off.Add((truth[i] + truth[i + 1]) / 2);
        }

        var twice = truth.Concat(off).Order().ToList();
        var odd = truth.Where((_, i) => i % 2 == 0).ToList();
        var even = truth.Where((_, i) => i % 2 == 1).ToList();
        var cml = Matched(found, truth);
        var aml = new[] { cml, Matched(found, off), Matched(found, twice), Matched(found, odd), Matched(found, even) }.Max();
        return (cml, aml);
    }

    private static double Matched(IReadOnlyList<double> found, IReadOnlyList<double> truth)
    {
        if (truth.Count < 2)
        {
            return 0;
        }

        var hits = 0;
        var j = 0;
        for (var m = 0; m < truth.Count; m++)
        {
            var period = m == 0 ? truth[1] - truth[0] : truth[m] - truth[m - 1];
            while (j + 1 < found.Count && Math.Abs(found[j + 1] - truth[m]) <= Math.Abs(found[j] - truth[m]))
            {
                j++;
            }

            if (Math.Abs(found[j] - truth[m]) > Tolerance * period)
            {
                continue;
            }

            var foundPeriod = j > 0 ? found[j] - found[j - 1] : found[1] - found[0];
            if (Math.Abs(foundPeriod - period) <= Tolerance * period)
            {
                hits++;
            }
        }

        return hits / (double)truth.Count;
    }
}
