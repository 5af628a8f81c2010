namespace Rollbeat.Engine.Storage;

/// <summary>
/// Writes a file so that it appears whole or not at all: the bytes go to a temporary file beside it,
/// are flushed to the disk, and the temporary file is then renamed over the target.
/// </summary>
public static class SafeFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = $"{full}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    /// <summary>
    /// Removes the temporary files that writes killed half-way left in <paramref name="folder"/> (only
    /// this class's own "NAME.GUID.tmp" files); returns how many went. A folder that cannot be listed
    /// removes nothing.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                if (IsTemporaryName(Path.GetFileName(file)))
                {
                    File.Delete(file);
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is left is tried again at the next start.
        }

        return removed;
    }

    /// <summary>True for a write that failed because the disk (or the user's quota) is full.</summary>
    public static bool IsDiskFull(Exception e)
    {
        if (e is not IOException)
        {
            return false;
        }

        // Unix: the errno itself (ENOSPC 28; EDQUOT 122 on Linux, 69 on macOS). Windows: ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL.
        var code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is 0x70 or 0x27 : code is 28 || (OperatingSystem.IsMacOS() ? code == 69 : code == 122);
    }

    // "NAME." + 32 hex digits + ".tmp", as WriteAllBytes makes them.
    private static bool IsTemporaryName(string name)
    {
        const int guidLength = 32;
        if (!name.EndsWith(".tmp", StringComparison.Ordinal) || name.Length < guidLength + 6)
        {
            return false;
        }

        var guid = name.AsSpan(name.Length - 4 - guidLength, guidLength);
        return name[name.Length - 5 - guidLength] == '.' && !guid.ContainsAnyExcept("0123456789abcdef");
    }
}
