using System.Globalization;
using System.Text;
using Rollbeat.Engine.Platform;

namespace Rollbeat.Game.Online;

/// <summary>
/// Reads the promotion's content text: the whole body cut at every underscore into the promoted
/// game's store identifier, its title and its text, nothing trimmed, fields after the third ignored.
/// A text is refused, with the reason, when it cannot be shown or linked to safely: not UTF-8, too
/// few fields, an identifier that is this game's own or no package name, a blank or over-long title,
/// an over-long text, or characters that steer or hide what is drawn (controls other than line
/// breaks, direction marks and overrides, invisible format characters).
/// </summary>
public static class PromotionContent
{
    /// <summary>Largest body fetched; a longer one is refused before it is read whole.</summary>
    public const int MaxBytes = 4 * 1024;

    /// <summary>Longest title, in characters as a reader counts them, that the panels have room for.</summary>
    public const int MaxTitleLength = 24;

    /// <summary>Longest text, in characters as a reader counts them, that the panels have room for.</summary>
    public const int MaxContentLength = 90;

    /// <summary>Most line breaks in the text: three lines fill the panels.</summary>
    public const int MaxContentLineBreaks = 2;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Null with the three fields when the body is usable; otherwise the reason it is not.</summary>
    public static string? TryRead(byte[] body, string ownPackage, out (string Package, string Name, string Content) fields)
    {
        ArgumentNullException.ThrowIfNull(body);
        fields = (string.Empty, string.Empty, string.Empty);
        if (body.Length > MaxBytes)
        {
            return $"is {body.Length} bytes, over the cap of {MaxBytes}";
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return "is not UTF-8 text";
        }

        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }

        var parts = text.Split('_', 4);
        if (parts.Length < 3)
        {
            return $"holds {parts.Length} field(s) where three are needed";
        }

        var (package, name, content) = (parts[0], parts[1], parts[2]);
        if (string.Equals(package, ownPackage, StringComparison.Ordinal))
        {
            return "names this game itself";
        }

        if (!AppSystem.IsValidPackageIdentifier(package))
        {
            return $"names '{Shown(package)}', which is not a package identifier";
        }

        var refused = Unsafe(name, "title") ?? Unsafe(content, "text");
        if (refused != null)
        {
            return refused;
        }

        if (name.Trim().Length == 0 || name.Contains('\n', StringComparison.Ordinal) || name.Contains('\r', StringComparison.Ordinal))
        {
            return "has a title that is blank or runs over more than one line";
        }

        if (new StringInfo(name).LengthInTextElements > MaxTitleLength)
        {
            return $"has a title longer than {MaxTitleLength} characters";
        }

        if (new StringInfo(content).LengthInTextElements > MaxContentLength || content.Count(c => c == '\n') > MaxContentLineBreaks)
        {
            return $"has a text longer than {MaxContentLength} characters or {MaxContentLineBreaks + 1} lines";
        }

        fields = (package, name, content);
        return null;
    }

    /// <summary>The first character that must not reach the screen, or null when there is none.</summary>
    private static string? Unsafe(string value, string what)
    {
        var previous = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            // Line breaks are text (a file's last one included); a carriage return only as part of one.
            var lineBreak = rune.Value == '\n' || (rune.Value == '\r' && previous != '\r');
            if (previous == '\r' && rune.Value != '\n')
            {
                return $"has a {what} holding a carriage return that ends no line";
            }

            previous = rune.Value;
            if (lineBreak)
            {
                continue;
            }

            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate
                or UnicodeCategory.OtherNotAssigned)
            {
                return $"has a {what} holding U+{rune.Value:X4} ({category})";
            }
        }

        return previous == '\r' ? $"has a {what} holding a carriage return that ends no line" : null;
    }

    /// <summary>A field as the panels draw it: a line break written as CR LF drawn as one.</summary>
    public static string ForDisplay(string value) => value.Replace("\r\n", "\n", StringComparison.Ordinal);

    private static string Shown(string value)
    {
        var sb = new StringBuilder();
        foreach (var rune in value.EnumerateRunes())
        {
            if (sb.Length >= 40)
            {
                return sb.Append("...").ToString();
            }

            sb.Append(Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format ? "?" : rune.ToString());
        }

        return sb.ToString();
    }
}
