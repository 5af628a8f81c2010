using System.Globalization;

namespace Rollbeat.Desktop;

/// <summary>A stall asked for on the command line (`--hitch MS@SECONDS`): the main thread stops for <paramref name="Milliseconds"/> once the game has run <paramref name="AtSeconds"/>.</summary>
public readonly record struct Hitch(int Milliseconds, double AtSeconds)
{
    /// <summary>Reads "MS@SECONDS", both numbers positive (seconds may have a fraction).</summary>
    public static bool TryParse(string text, out Hitch hitch)
    {
        hitch = default;
        var at = text.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0
            || !int.TryParse(text.AsSpan(0, at), NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
            || !double.TryParse(text.AsSpan(at + 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
            || ms is < 1 or > 60_000
            || !double.IsFinite(seconds))
        {
            return false;
        }

        hitch = new Hitch(ms, seconds);
        return true;
    }
}
