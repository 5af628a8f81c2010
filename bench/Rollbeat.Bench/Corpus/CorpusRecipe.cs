/*
 * Turns the recipe's text lines into the list of CorpusPiece that the bench renders. Charts are
 * collected in a first pass, so a style may stand above the charts it uses; a second pass makes
 * the pieces in line order.
 */
namespace Rollbeat.Bench.Corpus;

/// <summary>The corpus recipe (recipe.txt beside this file): chord charts, styles and tempi.</summary>
public static class CorpusRecipe
{
    public static List<CorpusPiece> Read(string path)
    {
        var charts = new Dictionary<string, List<string[]>>();
        var lines = File.ReadAllLines(path)
            .Select(l => l.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f.Length > 0)
            .ToList();
        foreach (var f in lines.Where(f => f[0] == "chart"))
        {
            if (!charts.TryGetValue(f[1], out var list))
            {
                charts[f[1]] = list = [];
            }

            // Grouped by the metre in the second field; the remaining fields are the chords, one
            // for each bar.
            list.Add(f[2..]);
        }

        var pieces = new List<CorpusPiece>();
        var used = new Dictionary<string, int>();
        // Deals the charts of a metre in turn: with three charts, the fourth piece gets the first
        // again. Inserting a piece therefore shifts the charts of later ones in that metre, and
        // their renders are made anew.
        string[] Next(string metre)
        {
            var k = used.GetValueOrDefault(metre);
            used[metre] = k + 1;
            var list = charts[metre];
            return list[k % list.Count];
        }

        foreach (var f in lines)
        {
            int N(int i) => int.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
            switch (f[0])
            {
                case "style":
                    // Each tempo from the fifth field on makes its own piece.
                    for (var i = 4; i < f.Length; i++)
                    {
                        pieces.Add(new CorpusPiece(f[1], f[2], f[3], N(i), 0, 0, Next(f[3])));
                    }

                    break;
                case "change":
                    pieces.Add(new CorpusPiece(f[1], f[2], f[3], N(4), N(5), f.Length > 6 ? N(6) : 0, Next(f[3])));
                    break;
                case "chart":
                    break;
                default:
                    throw new InvalidDataException($"recipe: unknown line '{string.Join(' ', f)}'");
            }
        }

        return pieces;
    }
}
