using System.IO.Compression;
using System.Text;
using SkiaSharp;

namespace Rollbeat.ContentForge;

/// <summary>
/// Writes the tool's outputs so that a file changes only when what it holds changes. A file whose
/// bytes are already there is left alone; so is a PNG that decodes to the same pixels and a pack
/// whose entries hold the same things, so a new PNG encoder or compressor alone rewrites nothing
/// and the committed content keeps a small history.
/// </summary>
public sealed class ForgeOutput(string repoRoot, TextWriter log)
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] ZipSignature = [(byte)'P', (byte)'K', 3, 4];

    private readonly List<string> rewritten = [];

    /// <summary>Files written by this run because what they hold changed (or they were new), relative to the root.</summary>
    public IReadOnlyList<string> Rewritten => rewritten;

    /// <summary>Files this run made again and found as they were.</summary>
    public int Unchanged { get; private set; }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> unless the file already holds the same content.</summary>
    public void Write(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (File.Exists(path) && SameContent(File.ReadAllBytes(path), bytes))
        {
            Unchanged++;
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, bytes);
        var name = Path.GetRelativePath(repoRoot, path).Replace(Path.DirectorySeparatorChar, '/');
        rewritten.Add(name);
        log.WriteLine($"wrote {name}");
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark, exactly as given.</summary>
    public void Write(string path, string text) => Write(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>True when <paramref name="old"/> and <paramref name="made"/> hold the same thing for whoever reads them.</summary>
    public static bool SameContent(byte[] old, byte[] made)
    {
        if (old.AsSpan().SequenceEqual(made))
        {
            return true;
        }

        if (Starts(old, PngSignature) && Starts(made, PngSignature))
        {
            return SamePixels(old, made);
        }

        return Starts(old, ZipSignature) && Starts(made, ZipSignature) && SameEntries(old, made);
    }

    private static bool Starts(byte[] bytes, byte[] signature) => bytes.AsSpan().StartsWith(signature);

    private static bool SamePixels(byte[] a, byte[] b)
    {
        using var first = DecodeRgba(a);
        using var second = DecodeRgba(b);
        return first != null && second != null
            && first.Width == second.Width && first.Height == second.Height
            && first.GetPixelSpan().SequenceEqual(second.GetPixelSpan());
    }

    private static SKBitmap? DecodeRgba(byte[] png)
    {
        using var codec = SKCodec.Create(new MemoryStream(png));
        if (codec == null)
        {
            return null;
        }

        // One pixel format for both sides, whatever each file's own colour type is.
        var bitmap = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (codec.GetPixels(bitmap.Info, bitmap.GetPixels()) == SKCodecResult.Success)
        {
            return bitmap;
        }

        bitmap.Dispose();
        return null;
    }

    private static bool SameEntries(byte[] a, byte[] b)
    {
        try
        {
            using var first = new ZipArchive(new MemoryStream(a), ZipArchiveMode.Read);
            using var second = new ZipArchive(new MemoryStream(b), ZipArchiveMode.Read);
            if (first.Entries.Count != second.Entries.Count)
            {
                return false;
            }

            for (var i = 0; i < first.Entries.Count; i++)
            {
                var (x, y) = (first.Entries[i], second.Entries[i]);
                if (x.FullName != y.FullName || x.LastWriteTime != y.LastWriteTime || !SameContent(Read(x), Read(y)))
                {
                    return false;
                }
            }

            return true;
        }
        catch (InvalidDataException)
        {
            // An old file that is not a readable pack is replaced.
            return false;
        }
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
