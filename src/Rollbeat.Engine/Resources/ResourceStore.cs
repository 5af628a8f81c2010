using System.Text;

namespace Rollbeat.Engine.Resources;

/// <summary>
/// The game's resources folder, read by path without extension ("LevelMap/level_1", "Music/song_2").
/// A resource that is not there is absent, never an exception; a path that would leave the folder is
/// refused the same way.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>Extensions tried, in this order, when a lookup names none.</summary>
    public static readonly IReadOnlyList<string> AnyExtension = [".json", ".txt", ".ogg", ".wav", ".png"];

    public static readonly IReadOnlyList<string> TextExtensions = [".json", ".txt"];

    private readonly string rootWithSeparator;

    public ResourceStore(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root);
        rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
    }

    public string Root { get; }

    /// <summary>
    /// Finds the file for <paramref name="path"/> with the first of <paramref name="extensions"/> that
    /// exists (all known extensions when none are given). False for a missing file or a refused path.
    /// </summary>
    public bool TryResolve(string path, IReadOnlyList<string>? extensions, out string fullPath)
    {
        fullPath = string.Empty;
        if (!TryMakeBase(path, out var basePath))
        {
            return false;
        }

        foreach (var extension in extensions ?? AnyExtension)
        {
            var candidate = basePath + extension;
            if (File.Exists(candidate))
            {
                fullPath = candidate;
                return true;
            }
        }

        return false;
    }

    public bool TryResolve(string path, out string fullPath) => TryResolve(path, null, out fullPath);

    public bool Exists(string path, IReadOnlyList<string>? extensions = null) => TryResolve(path, extensions, out _);

    /// <summary>The text of a text resource (".json" or ".txt"), or null when there is none.</summary>
    public string? LoadText(string path) => TryLoadText(path, out var text) ? text : null;

    public bool TryLoadText(string path, out string text)
    {
        text = string.Empty;
        if (!TryLoadBytes(path, TextExtensions, out var bytes))
        {
            return false;
        }

        // Strict UTF-8 would throw on a stray byte; a resource must read even if it is slightly off.
        text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }

        return true;
    }

    /// <summary>The bytes of a resource, or null when there is none.</summary>
    public byte[]? LoadBytes(string path, IReadOnlyList<string>? extensions = null) =>
        TryLoadBytes(path, extensions, out var bytes) ? bytes : null;

    public bool TryLoadBytes(string path, IReadOnlyList<string>? extensions, out byte[] bytes)
    {
        bytes = [];
        if (!TryResolve(path, extensions, out var file))
        {
            return false;
        }

        try
        {
            bytes = File.ReadAllBytes(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Accepts relative paths of plain segments separated by '/' and nothing that could leave the root:
    /// no "." or ".." segments, no rooted or drive paths, no backslashes.
    /// </summary>
    public static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':'))
        {
            return false;
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                return false;
            }
        }

        return true;
    }

    private bool TryMakeBase(string path, out string basePath)
    {
        basePath = string.Empty;
        if (!IsSafeRelativePath(path))
        {
            return false;
        }

        var combined = Path.GetFullPath(Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar)));
        if (!combined.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return false;
        }

        basePath = combined;
        return true;
    }
}
