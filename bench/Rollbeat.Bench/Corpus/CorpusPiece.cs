namespace Rollbeat.Bench.Corpus;

/// <summary>One render of the corpus: a groove at a tempo (or two) over a chord chart.</summary>
/// <param name="Metre">"4/4", "3/4" or "6/8".</param>
/// <param name="Tempo">MMA's tempo (quarter notes a minute; in 6/8, eighths).</param>
/// <param name="Then">The tempo of the second half, or 0 for one tempo.</param>
/// <param name="RampBars">Bars the change is spread over, 0 for a step.</param>
public sealed record CorpusPiece(string Label, string Groove, string Metre, int Tempo, int Then, int RampBars, IReadOnlyList<string> Chart)
{
    public string Name => Then > 0 ? $"{Label}-{Tempo}to{Then}{(RampBars > 0 ? "r" : string.Empty)}" : $"{Label}-{Tempo}";

    /// <summary>MMA beats a bar.</summary>
    public int BarBeats => Metre switch
    {
        "3/4" => 3,
        "6/8" => 6,
        _ => 4,
    };

    /// <summary>MMA beats in one beat a listener taps: the dotted quarter in 6/8.</summary>
    public int TapBeats => Metre == "6/8" ? 3 : 1;

    /// <summary>The tapped tempo at the start, beats a minute.</summary>
    public double TapBpm => Tempo / (double)TapBeats;

    /// <summary>About 45 seconds of bars at the first tempo, and an even count.</summary>
    public int Bars => Math.Max(8, 2 * (int)Math.Round(45.0 * Tempo / 60 / BarBeats / 2));

    /// <summary>The MMA source of the piece.</summary>
    public string Source()
    {
        var w = new System.Text.StringBuilder();
        w.Append("Time ").Append(BarBeats).Append('\n');
        w.Append("Timesig ").Append(Metre.Replace('/', ' ')).Append('\n');
        w.Append("Tempo ").Append(Tempo).Append('\n');
        w.Append("Groove ").Append(Groove).Append('\n');
        for (var bar = 1; bar <= Bars; bar++)
        {
            if (Then > 0 && bar == (Bars / 2) + 1)
            {
                w.Append("Tempo ").Append(Then);
                if (RampBars > 0)
                {
                    w.Append(' ').Append(RampBars);
                }

                w.Append('\n');
            }

            w.Append(bar).Append(' ').Append(Chart[(bar - 1) % Chart.Count]).Append('\n');
        }

        return w.ToString();
    }
}
