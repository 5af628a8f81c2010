using System.IO.Compression;
using Rollbeat.Engine.Json;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Engine.Packs;

/// <summary>
/// Builds a content pack whose bytes depend only on its entries: entries in ordinal name order, one
/// fixed timestamp, no file attributes. Used by the content tools.
/// </summary>
public sealed class ContentPackWriter
{
    /// <summary>The timestamp of every entry (ZIP times have no zone and start in 1980).</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly SortedDictionary<string, byte[]> entries = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    /// <summary>Adds an entry; a name may hold '/' folders but no "..", no leading '/', no backslash.</summary>
    public ContentPackWriter Add(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!ResourceStore.IsSafeRelativePath(name))
        {
            throw new ArgumentException($"not a safe entry name: '{name}'", nameof(name));
        }

        if (!entries.TryAdd(name, data))
        {
            throw new ArgumentException($"entry '{name}' added twice", nameof(name));
        }

        return this;
    }

    /// <summary>
    /// Adds a named picture collection: the manifest plus one PNG entry per sprite ("name.png"),
    /// listed in the order given.
    /// </summary>
    public ContentPackWriter AddSpriteCollection(string objectName, IEnumerable<(string Name, byte[] Png)> sprites)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentNullException.ThrowIfNull(sprites);
        var list = JsonValueNode.Array();
        foreach (var (name, png) in sprites)
        {
            if (!PictureHeader.TryRead(png, out var format, out _, out _) || format != PictureFormat.Png)
            {
                throw new ArgumentException($"sprite '{name}' is not a PNG picture", nameof(sprites));
            }

            var file = name + ".png";
            Add(file, png);
            list.Add(JsonValueNode.Object().Set("name", name).Set("file", file));
        }

        var manifest = JsonValueNode.Object().Set("object", objectName).Set("sprites", list);
        return Add(ContentPack.ManifestEntryName, JsonCompactWriter.WriteUtf8(manifest));
    }

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        WriteTo(buffer);
        return buffer.ToArray();
    }

    public void WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (name, data) in entries)
        {
            var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
            entry.LastWriteTime = EntryTime;
            entry.ExternalAttributes = 0;
            using var stream = entry.Open();
            stream.Write(data);
        }
    }

    /// <summary>Writes the pack to a file through a temporary file, so a reader never sees half a pack.</summary>
    public void WriteToFile(string path) => SafeFile.WriteAllBytes(path, ToBytes());

    /// <summary>A song pack: one audio entry.</summary>
    public static byte[] BuildSongPack(string entryName, byte[] audio) => new ContentPackWriter().Add(entryName, audio).ToBytes();

    /// <summary>A theme pack: one picture collection with its manifest.</summary>
    public static byte[] BuildThemePack(string objectName, IEnumerable<(string Name, byte[] Png)> sprites) =>
        new ContentPackWriter().AddSpriteCollection(objectName, sprites).ToBytes();
}
