using System.Globalization;

namespace Rollbeat.Desktop;

/// <summary>
/// A stall asked for on the command line (`--hitch MS@SECONDS` or `--hitch MS@song:SECONDS`): the
/// main thread stops for <paramref name="Milliseconds"/> once the game has run
/// <paramref name="AtSeconds"/>, or, <paramref name="InSong"/>, once a run's song has played them
/// (where a stall lands in a run then does not hang on how long start-up and loading took).
/// </summary>
public readonly record struct Hitch(int Milliseconds, double AtSeconds, bool InSong = false)
{
    private const string SongPrefix = "song:";

    /// <summary>Reads "MS@SECONDS" or "MS@song:SECONDS", both numbers positive (seconds may have a fraction).</summary>
    public static bool TryParse(string text, out Hitch hitch)
    {
        hitch = default;
        var at = text.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0)
        {
            return false;
        }

        var when = text.AsSpan(at + 1);
        var inSong = when.StartsWith(SongPrefix, StringComparison.Ordinal);
        if (inSong)
        {
            when = when[SongPrefix.Length..];
        }

        if (!int.TryParse(text.AsSpan(0, at), NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
            || !double.TryParse(when, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
            || ms is < 1 or > 60_000
            || !double.IsFinite(seconds))
        {
            return false;
        }

        hitch = new Hitch(ms, seconds, inSong);
        return true;
    }
}
