/*
 * Replaces each series by its zero-based ranks and hands both to SongSound.Correlation, since
 * Pearson's formula applied to ranks gives Spearman's figure.
 */
namespace Rollbeat.PlayMeasure;

/// <summary>Spearman's rank correlation, ties sharing their mean rank.</summary>
internal static class Ranks
{
    public static double Spearman(IReadOnlyList<double> a, IReadOnlyList<double> b) =>
        SongSound.Correlation(Of(a), Of(b));

    private static double[] Of(IReadOnlyList<double> v)
    {
        var order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Count];
        for (var i = 0; i < order.Length;)
        {
            // Extends j to the end of a run of equal values: 5, 3, 5 gets ranks 1.5, 0, 1.5.
            var j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]])
            {
                j++;
            }

            for (var k = i; k <= j; k++)
            {
                ranks[order[k]] = (i + j) / 2.0;
            }

            i = j + 1;
        }

        return ranks;
    }
}
