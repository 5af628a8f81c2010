using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// A theme pack: a ZIP holding "manifest.json" and the PNGs it names. Entries are sorted and carry
/// one fixed timestamp, so the same pictures give the same bytes.
/// </summary>
internal static class ThemePack
{
    private static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static string Manifest(int theme, IEnumerable<string> spriteNames)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("object", $"bg_{theme}");
            json.WriteStartArray("sprites");
            foreach (var name in spriteNames)
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteString("file", name + ".png");
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The pack's bytes for the named pictures, kept in the given order in the manifest.</summary>
    public static byte[] Write(int theme, IReadOnlyList<(string Name, byte[] Png)> sprites)
    {
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["manifest.json"] = Encoding.UTF8.GetBytes(Manifest(theme, sprites.Select(s => s.Name))),
        };
        foreach (var (name, png) in sprites)
        {
            entries.Add(name + ".png", png);
        }

        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // PNGs are compressed already; deflating them again only costs time.
                var level = name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = Stamp;
                using var body = entry.Open();
                body.Write(bytes);
            }
        }

        return stream.ToArray();
    }
}
