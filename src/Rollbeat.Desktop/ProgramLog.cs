using System.Globalization;
using System.Text;

namespace Rollbeat.Desktop;

/// <summary>
/// This start's log file in the state folder: every line the program writes to its error output,
/// each with the time it was written. Each start has a file of its own, named by its start time and
/// process id (two games started together never write into one file nor rotate each other's file
/// away), and only the newest <see cref="Kept"/> are kept.
/// </summary>
public sealed class ProgramLog : IDisposable
{
    /// <summary>Log files kept, this start's included.</summary>
    public const int Kept = 5;

    public const string Prefix = "rollbeat-";
    public const string Extension = ".log";

    private readonly StreamWriter file;
    private readonly object gate = new();
    private readonly StringBuilder pending = new();
    private bool disposed;

    private ProgramLog(string path, StreamWriter file)
    {
        FilePath = path;
        this.file = file;
    }

    /// <summary>The file this start writes.</summary>
    public string FilePath { get; }

    /// <summary>The folder it is in, where crash reports go too.</summary>
    public string Folder => Path.GetDirectoryName(FilePath)!;

    /// <summary>
    /// Makes <paramref name="folder"/> if needed, opens a new log file there and removes all but the
    /// newest <see cref="Kept"/>; null with <paramref name="problem"/> when the folder cannot be written.
    /// </summary>
    public static ProgramLog? Open(string folder, DateTimeOffset now, int processId, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Join(folder, Name(Prefix, now, processId, Extension));
            // Shared for reading (a player may look while it runs) and deletion (another start's rotation).
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
            var log = new ProgramLog(path, new StreamWriter(stream, new UTF8Encoding(false)));
            Prune(folder, Prefix, Extension, Kept);
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A file name that sorts by the time in it: PREFIX + yyyyMMdd-HHmmss-fff + "-" + process id + EXTENSION.</summary>
    internal static string Name(string prefix, DateTimeOffset now, int processId, string extension) =>
        prefix + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + processId.ToString(CultureInfo.InvariantCulture) + extension;

    /// <summary>Removes all but the newest <paramref name="keep"/> files PREFIX*EXTENSION of <paramref name="folder"/>; a file that will not go is left.</summary>
    internal static void Prune(string folder, string prefix, string extension, int keep)
    {
        var files = Directory.GetFiles(folder, prefix + "*" + extension)
            .Where(f => Path.GetFileName(f).Length > prefix.Length + extension.Length)
            .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Skip(keep);
        foreach (var old in files)
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still open elsewhere (Windows): the next start takes it away.
            }
        }
    }

    /// <summary>A writer that writes to <paramref name="console"/> and, each line stamped with its time, to this file.</summary>
    public TextWriter Tee(TextWriter console) => TextWriter.Synchronized(new TeeWriter(console, this));

    /// <summary>The text written so far, flushed first (for a crash report).</summary>
    public string Tail(int lines)
    {
        lock (gate)
        {
            if (!disposed)
            {
                file.Flush();
            }
        }

        try
        {
            using var reader = new StreamReader(new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            var all = reader.ReadToEnd().Split('\n');
            return string.Join('\n', all.TakeLast(lines + 1)).TrimEnd('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(the log file could not be read: {e.Message})";
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            if (pending.Length > 0)
            {
                WriteLineLocked(pending.ToString());
                pending.Clear();
            }

            disposed = true;
            try
            {
                file.Dispose();
            }
            catch (IOException)
            {
                // The disk went away: the lines were written to the error output as well.
            }
        }
    }

    private void Write(ReadOnlySpan<char> text)
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            while (!text.IsEmpty)
            {
                var end = text.IndexOf('\n');
                if (end < 0)
                {
                    pending.Append(text);
                    return;
                }

                pending.Append(text[..end]);
                if (pending.Length > 0 && pending[^1] == '\r')
                {
                    pending.Length--;
                }

                WriteLineLocked(pending.ToString());
                pending.Clear();
                text = text[(end + 1)..];
            }
        }
    }

    private void WriteLineLocked(string line)
    {
        try
        {
            file.Write(DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
            file.Write(line);
            file.Write('\n');
            // Each line reaches the disk as it is written: a crash must not take the last ones with it.
            file.Flush();
        }
        catch (IOException)
        {
            // A full disk ends the file, not the game; the error output still has every line.
        }
    }

    private sealed class TeeWriter(TextWriter console, ProgramLog log) : TextWriter
    {
        public override Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            console.Write(value);
            log.Write([value]);
        }

        public override void Write(string? value)
        {
            console.Write(value);
            log.Write(value);
        }

        public override void Write(char[] buffer, int index, int count)
        {
            console.Write(buffer, index, count);
            log.Write(buffer.AsSpan(index, count));
        }

        public override void WriteLine(string? value)
        {
            console.WriteLine(value);
            log.Write(value);
            log.Write("\n");
        }

        public override void Flush() => console.Flush();
    }
}
