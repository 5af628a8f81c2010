/*
 * Builds the chart text in one pass over a single StringBuilder: ToJson appends the records in the
 * order given, Key puts in the separators and Num formats the fractional values. Notes are not
 * checked against the chart rules; only a non-finite number stops the writing, and then no text is
 * returned.
 */
using System.Globalization;
using System.Text;

namespace Rollbeat.Charts;

/// <summary>
/// Writes records the way the recorder does: compact JSON, the only key "ListNote", the six keys
/// in their order, every value a plain decimal number.
/// </summary>
public static class ChartWriter
{
    public static string ToJson(IEnumerable<ChartNote> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        // An empty sequence still gives a complete text, {"ListNote":[]}.
        var sb = new StringBuilder("{\"" + ChartKeys.ListNote + "\":[");
        var first = true;
        foreach (var n in notes)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            sb.Append("{\"").Append(ChartKeys.Position).Append("\":[").Append(Num(n.X)).Append(',').Append(Num(n.Y)).Append(',').Append(Num(n.Z)).Append(']');
            Key(sb, ChartKeys.TypeBall).Append(((int)n.Kind).ToString(CultureInfo.InvariantCulture));
            Key(sb, ChartKeys.Color).Append(((int)n.Color).ToString(CultureInfo.InvariantCulture));
            Key(sb, ChartKeys.XPosCheck).Append(Num(n.XPosCheck));
            Key(sb, ChartKeys.IndexOff).Append(n.IndexOff.ToString(CultureInfo.InvariantCulture));
            Key(sb, ChartKeys.IsMove).Append(n.IsMove.ToString(CultureInfo.InvariantCulture)).Append('}');
        }

        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// The leading comma relies on the position being written first, without Key.
    /// </summary>
    private static StringBuilder Key(StringBuilder sb, string key) => sb.Append(",\"").Append(key).Append("\":");

    /// <summary>Shortest round-trip decimal, never in exponent form.</summary>
    private static string Num(double v)
    {
        if (!double.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(nameof(v), v, "a chart holds finite numbers only");
        }

        var s = v.ToString("R", CultureInfo.InvariantCulture);
        // "R" gives 0.00001 as "1E-05"; the second format writes it out, rounding beyond 17
        // decimals.
        if (s.Contains('E', StringComparison.Ordinal))
        {
            s = v.ToString("0.#################", CultureInfo.InvariantCulture);
        }

        // Tested last, so it catches negative zero from either format.
        return s == "-0" ? "0" : s;
    }
}
