/*
 * Replaces each list by its ranks and takes the Pearson correlation of the two rank arrays, so
 * only the order of the values counts, not their spacing.
 */
namespace Rollbeat.Charts;

/// <summary>Rank correlation, for how well charts climb with their place in the list.</summary>
public static class Ranks
{
    /// <summary>Spearman's rank correlation of two equally long lists (ties share their mean rank); 0 for fewer than two pairs.</summary>
    public static double Spearman(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Count != b.Count)
        {
            throw new ArgumentException("the lists differ in length", nameof(b));
        }

        if (a.Count < 2)
        {
            return 0;
        }

        var ra = RanksOf(a);
        var rb = RanksOf(b);
        var ma = ra.Average();
        var mb = rb.Average();
        double sab = 0, saa = 0, sbb = 0;
        for (var i = 0; i < ra.Length; i++)
        {
            sab += (ra[i] - ma) * (rb[i] - mb);
            saa += (ra[i] - ma) * (ra[i] - ma);
            sbb += (rb[i] - mb) * (rb[i] - mb);
        }

        // A list of equal values gives every entry the same rank, so its sum of squares is 0 and
        // the division would yield NaN.
        return saa == 0 || sbb == 0 ? 0 : sab / Math.Sqrt(saa * sbb);
    }

    private static double[] RanksOf(IReadOnlyList<double> values)
    {
        // Sorts indices rather than values, so each rank can be written back at its value's own
        // position and the two rank arrays stay paired.
        var order = Enumerable.Range(0, values.Count).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Count];
        for (var i = 0; i < order.Length;)
        {
            var j = i;
            while (j + 1 < order.Length && values[order[j + 1]] == values[order[i]])
            {
                j++;
            }

            for (var k = i; k <= j; k++)
            {
                // Sorted positions i to j hold one tied group; for 5, 7, 7, 9 the 7s have i = 1
                // and j = 2, so both get 2.5.
                ranks[order[k]] = (i + j) / 2.0 + 1;
            }

            i = j + 1;
        }

        return ranks;
    }
}
