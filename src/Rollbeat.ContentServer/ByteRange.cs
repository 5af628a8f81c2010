using System.Globalization;

namespace Rollbeat.ContentServer;

/// <summary>A single byte range of a body, from a Range header.</summary>
internal readonly record struct ByteRange(long Start, long Length)
{
    public long End => Start + Length - 1;

    public enum Outcome
    {
        /// <summary>No usable range (absent, malformed, several ranges): serve the whole body.</summary>
        Whole,

        /// <summary>One satisfiable range: serve it with 206.</summary>
        Part,

        /// <summary>A well-formed range past the end: 416.</summary>
        Unsatisfiable,
    }

    /// <summary>Parses "bytes=a-b", "bytes=a-" or "bytes=-n". Several ranges are answered with the whole body, which HTTP allows.</summary>
    public static Outcome Parse(string? header, long length, out ByteRange range)
    {
        range = default;
        if (string.IsNullOrWhiteSpace(header))
        {
            return Outcome.Whole;
        }
        var text = header.Trim();
        if (!text.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
        {
            return Outcome.Whole;
        }
        var wanted = text["bytes=".Length..].Trim();
        if (wanted.Contains(','))
        {
            return Outcome.Whole;
        }
        var dash = wanted.IndexOf('-');
        if (dash < 0)
        {
            return Outcome.Whole;
        }
        var first = wanted[..dash].Trim();
        var last = wanted[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            // Suffix range: the last n bytes.
            if (!TryDigits(last, out var suffix))
            {
                return Outcome.Whole;
            }
            if (suffix == 0 || length == 0)
            {
                return Outcome.Unsatisfiable;
            }
            var n = Math.Min(suffix, length);
            range = new ByteRange(length - n, n);
            return Outcome.Part;
        }
        if (!TryDigits(first, out var start))
        {
            return Outcome.Whole;
        }
        long end;
        if (last.Length == 0)
        {
            end = length - 1;
        }
        else if (!TryDigits(last, out end) || end < start)
        {
            return Outcome.Whole;
        }
        if (start >= length)
        {
            return Outcome.Unsatisfiable;
        }
        end = Math.Min(end, length - 1);
        range = new ByteRange(start, end - start + 1);
        return Outcome.Part;
    }

    private static bool TryDigits(string text, out long value)
    {
        value = 0;
        return text.Length > 0 && text.All(char.IsAsciiDigit)
            && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
