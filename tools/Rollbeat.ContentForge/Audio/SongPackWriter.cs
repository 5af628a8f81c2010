using System.IO.Compression;

namespace Rollbeat.ContentForge.Audio;

/// <summary>Builds a song pack: a ZIP holding the one audio entry, stored with a fixed time so rebuilds match.</summary>
internal static class SongPackWriter
{
    public static readonly DateTimeOffset EntryTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Build(string entryName, byte[] payload)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Vorbis does not shrink under deflate; storing keeps the pack fast to open.
            var entry = zip.CreateEntry(entryName, CompressionLevel.NoCompression);
            entry.LastWriteTime = EntryTime;
            using var s = entry.Open();
            s.Write(payload);
        }

        return output.ToArray();
    }

    /// <summary>Reads an entry by name from a pack in memory; nothing is extracted to disk.</summary>
    public static byte[]? ReadEntry(byte[] pack, string entryName)
    {
        using var zip = new ZipArchive(new MemoryStream(pack), ZipArchiveMode.Read);
        var entry = zip.GetEntry(entryName);
        if (entry == null)
        {
            return null;
        }

        using var s = entry.Open();
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }
}
