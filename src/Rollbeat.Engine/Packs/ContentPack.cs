using System.IO.Compression;
using Rollbeat.Engine.Json;
using Rollbeat.Engine.Resources;

namespace Rollbeat.Engine.Packs;

/// <summary>
/// A song or theme pack (a ZIP file) opened for taking assets out. Entries are found by name and read
/// into memory, never written to disk; every declared size is held to the caps before the entry is
/// opened, the bytes read are counted against it and checked with the entry's CRC-32. Whatever goes
/// wrong surfaces as a <see cref="ContentPackException"/>. What was taken stays usable after closing.
/// </summary>
public sealed class ContentPack : IDisposable
{
    public const string ManifestEntryName = "manifest.json";

    private readonly ZipArchive archive;
    private readonly Dictionary<string, ZipArchiveEntry> entries;
    private readonly ContentPackLimits limits;
    private bool closed;

    private ContentPack(string path, ZipArchive archive, Dictionary<string, ZipArchiveEntry> entries, ContentPackLimits limits)
    {
        Path = path;
        this.archive = archive;
        this.entries = entries;
        this.limits = limits;
    }

    public string Path { get; }

    /// <summary>Entry names in the pack, in directory order.</summary>
    public IEnumerable<string> EntryNames => entries.Keys;

    public static ContentPack Open(string path, ContentPackLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        limits ??= ContentPackLimits.Default;
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ContentPackException(ContentPackFailure.Unreadable, $"no pack at {info.Name}");
            }

            if (info.Length > limits.MaxPackBytes)
            {
                throw new ContentPackException(ContentPackFailure.TooLarge, $"pack of {info.Length} bytes is over the cap of {limits.MaxPackBytes}");
            }

            // Held whole in memory: the pack is small and closing it must not depend on the file.
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentPackException(ContentPackFailure.Unreadable, $"cannot read pack: {ex.Message}", ex);
        }

        return Open(data, path, limits);
    }

    /// <summary>Opens a pack held in memory (a body just downloaded, or a test fixture).</summary>
    public static ContentPack Open(byte[] data, string name, ContentPackLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        limits ??= ContentPackLimits.Default;
        ZipArchive? archive = null;
        try
        {
            archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read, leaveOpen: false);
            var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            long total = 0;
            foreach (var entry in archive.Entries)
            {
                if (byName.Count >= limits.MaxEntries)
                {
                    throw new ContentPackException(ContentPackFailure.TooLarge, $"pack holds more than {limits.MaxEntries} entries");
                }

                if (entry.Length < 0 || entry.Length > limits.MaxEntryBytes)
                {
                    throw new ContentPackException(ContentPackFailure.TooLarge, $"entry '{entry.FullName}' declares {entry.Length} bytes, over the cap of {limits.MaxEntryBytes}");
                }

                total += entry.Length;
                if (total > limits.MaxTotalBytes)
                {
                    throw new ContentPackException(ContentPackFailure.TooLarge, $"entries declare more than {limits.MaxTotalBytes} bytes in all");
                }

                // Two entries of one name would make "the entry of that name" ambiguous.
                if (!byName.TryAdd(entry.FullName, entry))
                {
                    throw new ContentPackException(ContentPackFailure.NotAPack, $"entry '{entry.FullName}' appears twice");
                }
            }

            var pack = new ContentPack(name, archive, byName, limits);
            archive = null;
            return pack;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            throw new ContentPackException(ContentPackFailure.NotAPack, $"not a readable pack: {ex.Message}", ex);
        }
        finally
        {
            archive?.Dispose();
        }
    }

    public bool Contains(string entryName) => entries.ContainsKey(entryName);

    /// <summary>The checked bytes of one entry (a song pack's "song_4.ogg").</summary>
    public byte[] TakeEntryBytes(string entryName)
    {
        ArgumentNullException.ThrowIfNull(entryName);
        if (closed)
        {
            throw new ContentPackException(ContentPackFailure.Closed, "pack is closed");
        }

        if (!entries.TryGetValue(entryName, out var entry))
        {
            throw new ContentPackException(ContentPackFailure.MissingEntry, $"pack has no entry '{entryName}'");
        }

        return ReadChecked(entry, limits.MaxEntryBytes);
    }

    /// <summary>
    /// The picture collection named <paramref name="objectName"/>, described by the pack's manifest
    /// ({"object": name, "sprites": [{"name": ..., "file": ...}, ...]}), with every picture checked.
    /// </summary>
    public PackedSpriteCollection TakeSpriteCollection(string objectName)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        if (closed)
        {
            throw new ContentPackException(ContentPackFailure.Closed, "pack is closed");
        }

        if (!entries.TryGetValue(ManifestEntryName, out var manifestEntry))
        {
            throw new ContentPackException(ContentPackFailure.MissingEntry, $"pack has no {ManifestEntryName}");
        }

        var manifestBytes = ReadChecked(manifestEntry, limits.MaxManifestBytes);
        JsonValueNode manifest;
        try
        {
            manifest = JsonValueNode.Parse(manifestBytes, new JsonLimits { MaxDepth = 8, MaxBytes = limits.MaxManifestBytes });
        }
        catch (JsonParseException ex)
        {
            throw new ContentPackException(ContentPackFailure.BadManifest, $"manifest is not JSON: {ex.Message}", ex);
        }

        if (manifest["object"].Kind != JsonNodeKind.Text)
        {
            throw new ContentPackException(ContentPackFailure.BadManifest, "manifest names no object");
        }

        if (!string.Equals(manifest["object"].AsText, objectName, StringComparison.Ordinal))
        {
            throw new ContentPackException(ContentPackFailure.MissingEntry, $"pack holds '{manifest["object"].AsText}', not '{objectName}'");
        }

        var list = manifest["sprites"];
        if (list.Kind != JsonNodeKind.Array || list.Count == 0)
        {
            throw new ContentPackException(ContentPackFailure.BadManifest, "manifest lists no sprites");
        }

        var sprites = new List<PackedSprite>(list.Count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var name = item["name"].AsText;
            var file = item["file"].AsText;
            if (name.Length == 0 || file.Length == 0 || item["name"].Kind != JsonNodeKind.Text || item["file"].Kind != JsonNodeKind.Text)
            {
                throw new ContentPackException(ContentPackFailure.BadManifest, $"sprite {i} of the manifest lacks a name or a file");
            }

            if (!names.Add(name))
            {
                throw new ContentPackException(ContentPackFailure.BadManifest, $"sprite '{name}' is listed twice");
            }

            var png = TakeEntryBytes(file);
            var refused = PictureHeader.Check(png, limits.Pictures, out var info, pngOnly: true);
            if (refused != null)
            {
                throw new ContentPackException(ContentPackFailure.BadPicture, $"sprite '{name}' ({file}): {refused}");
            }

            sprites.Add(new PackedSprite(name, png, info!.Width, info.Height));
        }

        return new PackedSpriteCollection(objectName, sprites);
    }

    /// <summary>Closes the pack; what was taken out stays with its receiver.</summary>
    public void Close() => Dispose();

    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        archive.Dispose();
    }

    private static byte[] ReadChecked(ZipArchiveEntry entry, long cap)
    {
        var declared = entry.Length;
        if (declared > cap)
        {
            throw new ContentPackException(ContentPackFailure.TooLarge, $"entry '{entry.FullName}' declares {declared} bytes, over the cap of {cap}");
        }

        var data = new byte[declared];
        try
        {
            using var stream = entry.Open();
            var filled = 0;
            while (filled < data.Length)
            {
                var read = stream.Read(data, filled, data.Length - filled);
                if (read == 0)
                {
                    throw new ContentPackException(ContentPackFailure.SizeMismatch, $"entry '{entry.FullName}' holds {filled} bytes where {declared} are declared");
                }

                filled += read;
            }

            // One byte more than declared means a forged size: stop there rather than read on.
            Span<byte> probe = stackalloc byte[1];
            if (stream.Read(probe) != 0)
            {
                throw new ContentPackException(ContentPackFailure.SizeMismatch, $"entry '{entry.FullName}' holds more than the {declared} bytes declared");
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException)
        {
            // The runtime's own checks (size, CRC, damaged data) all mean the same to the game.
            var reason = ex.Message.Contains("CRC", StringComparison.OrdinalIgnoreCase) ? ContentPackFailure.CrcMismatch : ContentPackFailure.Damaged;
            throw new ContentPackException(reason, $"entry '{entry.FullName}' is damaged: {ex.Message}", ex);
        }

        var crc = System.IO.Hashing.Crc32.HashToUInt32(data);
        if (crc != entry.Crc32)
        {
            throw new ContentPackException(ContentPackFailure.CrcMismatch, $"entry '{entry.FullName}' has CRC-32 {crc:x8}, its directory says {entry.Crc32:x8}");
        }

        return data;
    }
}
