using System.Globalization;
using Rollbeat.Engine.Json;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// The player's correction of a song's beat, kept as "beat.json" beside its "song.json": either a
/// tempo factor and a shift of the heard beats (so a tempo that drifts keeps drifting with the
/// music), or a steady grid tapped along, with a factor and shift of its own on top. The identity
/// (factor 1, no shift, no taps) is the beat as it was heard.
/// </summary>
public sealed record BeatChoice
{
    public static readonly BeatChoice Heard = new();

    /// <summary>New beats per heard (or tapped) beat: 2 doubles the tempo, 0.5 halves it.</summary>
    public double Factor { get; init; } = 1;

    /// <summary>Where the new grid sits, in its own beats: 0.5 is half a beat later. Always in [0, 1).</summary>
    public double Shift { get; init; }

    /// <summary>Seconds from one tapped beat to the next, or null when the heard beats are the base.</summary>
    public double? TapPeriod { get; init; }

    /// <summary>A tapped beat's time in seconds (the grid runs both ways from it).</summary>
    public double TapPhase { get; init; }

    public bool IsHeard => TapPeriod == null && Math.Abs(Factor - 1) < 1e-9 && Shift < 1e-9;

    /// <summary>The tempo scaled by <paramref name="by"/> (x2, /2, x3/2, x2/3); the beat kept where the grids meet.</summary>
    public BeatChoice Times(double by) => this with { Factor = Factor * by, Shift = Wrap(Shift * by) };

    public BeatChoice HalfBeatLater() => this with { Shift = Wrap(Shift + 0.5) };

    /// <summary>A steady grid from taps; later factors and shifts build on it.</summary>
    public static BeatChoice Tapped(double period, double phase) => new() { TapPeriod = period, TapPhase = phase };

    /// <summary>
    /// The grid this choice makes of the heard beats: every new beat at its place on the old ones
    /// (linear between two), from the first heard beat to the last, where the music is heard, so the
    /// heard beat itself comes back unchanged; a tapped grid runs steadily over the same stretch;
    /// and bars every <paramref name="beatsPerBar"/> beats from the new beat nearest the first
    /// heard downbeat, so the bars follow the beat.
    /// </summary>
    public (List<double> Beats, List<int> Downbeats) Apply(IReadOnlyList<double> heard, double firstDownbeat, int beatsPerBar, double lengthSeconds)
    {
        ArgumentNullException.ThrowIfNull(heard);
        if (heard.Count < 2 || beatsPerBar <= 0)
        {
            throw new ArgumentException("a grid needs two beats and a bar", nameof(heard));
        }

        IReadOnlyList<double> baseBeats = TapPeriod is { } p ? SteadyGrid(p, TapPhase, heard[0], heard[^1]) : heard;
        var beats = new List<double>();
        var n = baseBeats.Count;
        var from = (int)Math.Ceiling(-Shift - 1e-9);
        for (var k = from; ; k++)
        {
            var index = (k + Shift) / Factor;
            if (index > n - 1 + 1e-9)
            {
                break;
            }

            var t = At(baseBeats, index);
            if (t >= 0 && t < lengthSeconds && (beats.Count == 0 || t > beats[^1] + 1e-4))
            {
                beats.Add(t);
            }
        }

        var first = 0;
        for (var i = 1; i < beats.Count; i++)
        {
            if (Math.Abs(beats[i] - firstDownbeat) < Math.Abs(beats[first] - firstDownbeat))
            {
                first = i;
            }
        }

        var downbeats = new List<int>();
        for (var i = first % beatsPerBar; i < beats.Count; i += beatsPerBar)
        {
            downbeats.Add(i);
        }

        return (beats, downbeats);
    }

    /// <summary>The tempo of the grid in beats per minute: the median interval.</summary>
    public static double BpmOf(IReadOnlyList<double> beats)
    {
        ArgumentNullException.ThrowIfNull(beats);
        var gaps = new double[Math.Max(0, beats.Count - 1)];
        for (var i = 0; i < gaps.Length; i++)
        {
            gaps[i] = beats[i + 1] - beats[i];
        }

        if (gaps.Length == 0)
        {
            return 0;
        }

        Array.Sort(gaps);
        var mid = gaps.Length / 2;
        var median = gaps.Length % 2 == 1 ? gaps[mid] : (gaps[mid - 1] + gaps[mid]) / 2;
        return 60.0 / median;
    }

    public string ToJson()
    {
        var node = JsonValueNode.Object().Set("factor", Factor).Set("shift", Shift);
        if (TapPeriod is { } p)
        {
            node.Set("tapPeriod", p).Set("tapPhase", TapPhase);
        }

        return JsonCompactWriter.Write(node);
    }

    /// <summary>The choice in a "beat.json" text, or null when the text is not one (then the heard beat holds).</summary>
    public static BeatChoice? Parse(string json)
    {
        if (!JsonValueNode.TryParse(json, out var n, out _) || n.Kind != JsonNodeKind.Object)
        {
            return null;
        }

        var factor = n["factor"].AsDouble;
        var shift = n["shift"].AsDouble;
        double? period = n["tapPeriod"].IsMissing ? null : n["tapPeriod"].AsDouble;
        var phase = n["tapPhase"].AsDouble;

        // Within reason: a tempo of a sixteenth of the heard one or sixteen times it is no correction.
        if (!(factor is >= 1.0 / 16 and <= 16) || !(shift is >= 0 and < 1) || (period != null && !(period is >= 0.15 and <= 3)) || !double.IsFinite(phase))
        {
            return null;
        }

        return new BeatChoice { Factor = factor, Shift = shift, TapPeriod = period, TapPhase = phase };
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"factor {Factor:0.###}, shift {Shift:0.##}{(TapPeriod is { } p ? $", tapped {60 / p:0.0} BPM" : string.Empty)}");

    private static double Wrap(double shift)
    {
        var w = shift - Math.Floor(shift);
        return w >= 1 - 1e-9 ? 0 : w;
    }

    private static List<double> SteadyGrid(double period, double phase, double start, double end)
    {
        var beats = new List<double>();
        var k = Math.Ceiling(((start - phase) / period) - 1e-9);
        for (var t = phase + (k * period); t <= end + 1e-9; t = phase + (++k * period))
        {
            beats.Add(t);
        }

        // Two at the least, however short the heard stretch.
        while (beats.Count < 2)
        {
            beats.Add(phase + (k++ * period));
        }

        return beats;
    }

    private static double At(IReadOnlyList<double> beats, double index)
    {
        var n = beats.Count;
        if (index <= 0)
        {
            return beats[0] + (index * (beats[1] - beats[0]));
        }

        if (index >= n - 1)
        {
            return beats[n - 1] + ((index - (n - 1)) * (beats[n - 1] - beats[n - 2]));
        }

        var i = (int)Math.Floor(index);
        return beats[i] + ((index - i) * (beats[i + 1] - beats[i]));
    }
}
