using System.Text.RegularExpressions;

namespace Rollbeat.ContentServer;

/// <summary>
/// Maps a request path to a file below the root. Only plain names made of letters, digits, '.', '_' and
/// '-' are served, so traversal, drive letters, backslashes and hidden files never reach the file system.
/// </summary>
internal static partial class RequestPath
{
    private const int MaxLength = 1024;

    public enum Verdict
    {
        Ok,

        /// <summary>An attempt to leave the root: answered 400.</summary>
        Refused,

        /// <summary>A name the server never serves: answered 404.</summary>
        NotServed,
    }

    /// <param name="rawTarget">the request target as sent, before decoding, with or without its query</param>
    /// <param name="path">the decoded path, starting with "/"</param>
    /// <param name="relative">the path below the root, segments joined by "/"</param>
    public static Verdict Check(string rawTarget, string path, out string relative)
    {
        relative = "";

        // Only the path chooses a file; a query's escapes say nothing about traversal.
        var query = rawTarget.IndexOf('?');
        if (query >= 0)
        {
            rawTarget = rawTarget[..query];
        }

        if (rawTarget.Contains("%2e", StringComparison.OrdinalIgnoreCase)
            || rawTarget.Contains("%2f", StringComparison.OrdinalIgnoreCase)
            || rawTarget.Contains("%5c", StringComparison.OrdinalIgnoreCase)
            || rawTarget.Contains("%00", StringComparison.Ordinal)
            || rawTarget.Contains('\\'))
        {
            return Verdict.Refused;
        }
        if (path.Length is 0 or > MaxLength || path[0] != '/')
        {
            return Verdict.NotServed;
        }
        var segments = path[1..].Split('/');
        foreach (var segment in segments)
        {
            if (segment is "." or ".." || segment.Contains(':') || segment.Contains('\\') || segment.Contains('\0'))
            {
                return Verdict.Refused;
            }
            if (!PlainName().IsMatch(segment))
            {
                return Verdict.NotServed;
            }
        }
        relative = string.Join('/', segments);
        return Verdict.Ok;
    }

    /// <summary>The full path of an existing regular file below <paramref name="root"/>, reached without links, or null.</summary>
    public static string? Resolve(string root, string relative)
    {
        var full = Path.GetFullPath(Path.Join(root, relative));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }
        // A link could point anywhere, so none is followed, neither a folder on the way nor the file.
        var current = root;
        foreach (var segment in relative.Split('/'))
        {
            current = Path.Join(current, segment);
            var info = new FileInfo(current);
            if (!info.Exists && !Directory.Exists(current))
            {
                return null;
            }
            if (info.LinkTarget is not null || new DirectoryInfo(current).LinkTarget is not null)
            {
                return null;
            }
        }
        return File.Exists(full) ? full : null;
    }

    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9._-]*$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainName();
}
