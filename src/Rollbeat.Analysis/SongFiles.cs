using System.Runtime.InteropServices;

namespace Rollbeat.Analysis;

/// <summary>
/// Whether a path names a file a song can be read from, asked before anything opens it: a FIFO
/// would block the open until some writer came, and a device (/dev/zero, /dev/urandom) never ends,
/// so only regular files are read. The reasons are in a player's words.
/// </summary>
public static partial class SongFiles
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;
    private const int Folder = 0x4000;
    private const int Fifo = 0x1000;
    private const int CharDevice = 0x2000;
    private const int BlockDevice = 0x6000;
    private const int Socket = 0xC000;

    /// <summary>Why the file at <paramref name="path"/> cannot be read as a song, or null when it is a regular file that is there.</summary>
    public static string? WhyNot(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "no file was named";
        }

        FileSystemInfo entry = new FileInfo(path);
        if (Directory.Exists(path))
        {
            return "it is a folder, not an audio file";
        }

        if (entry.LinkTarget != null && entry.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true } && !Directory.Exists(path))
        {
            return "it is a link to a file that is no longer there";
        }

        if (!entry.Exists)
        {
            return Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path))) ? "there is no such file" : "the folder it was in is gone";
        }

        return Mode(path) switch
        {
            null => null,
            var m when (m & TypeMask) == Regular => null,
            var m when (m & TypeMask) == Folder => "it is a folder, not an audio file",
            var m when (m & TypeMask) == Fifo => "it is a pipe, not an audio file: it has no end to read to",
            var m when (m & TypeMask) is CharDevice or BlockDevice => "it is a device, not an audio file",
            var m when (m & TypeMask) == Socket => "it is a socket, not an audio file",
            _ => "it is not an ordinary file",
        };
    }

    /// <summary>The file's mode bits, links followed; null where the system cannot say (the caller then reads it as an ordinary file).</summary>
    private static int? Mode(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // statx's layout is the same on every architecture: the mode is the 16 bits at 28.
                var buffer = new byte[256];
                return Statx(AtCurrentFolder, path, 0, StatxType, buffer) == 0 ? BitConverter.ToUInt16(buffer, 28) : null;
            }

            if (OperatingSystem.IsMacOS())
            {
                var buffer = new byte[256];
                return Stat(path, buffer) == 0 ? BitConverter.ToUInt16(buffer, 4) : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return null;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] buffer);
}
