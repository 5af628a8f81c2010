/*
 * Picks a content type from the path's last segment: pack names first, then the extension in any
 * case, with binary for the rest.
 */
using System.Text.RegularExpressions;

namespace Rollbeat.ContentServer;

/// <summary>Content types by file name. Song and theme packs have no extension, so they go by name.</summary>
internal static partial class ContentTypes
{
    public const string Zip = "application/zip";
    public const string Png = "image/png";
    public const string Text = "text/plain; charset=utf-8";
    public const string Binary = "application/octet-stream";

    public static string For(string relativePath)
    {
        // With no slash LastIndexOf gives -1, so the whole string is kept.
        var name = relativePath[(relativePath.LastIndexOf('/') + 1)..];
        if (PackName().IsMatch(name))
        {
            return Zip;
        }
        return Path.GetExtension(name).ToLowerInvariant() switch
        {
            ".png" => Png,
            ".txt" => Text,
            ".zip" => Zip,
            _ => Binary,
        };
    }

    /// <summary>
    /// No leading zeros: song_12 is a pack, while song_0 and song_012 fall through to Binary.
    /// </summary>
    [GeneratedRegex("^(song|bg)_[1-9][0-9]*$", RegexOptions.CultureInvariant)]
    private static partial Regex PackName();
}
