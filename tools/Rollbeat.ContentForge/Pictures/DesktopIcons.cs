using System.Buffers.Binary;
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// The window icon drawn again at each size the desktops ask for (it is drawn in code, so every size
/// is sharp): PNGs for the Linux icon theme, an .ico for the Windows program and an .icns for the
/// macOS bundle, into release/icons/ where the release script takes them.
/// </summary>
internal static class DesktopIcons
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Windows takes icons up to 256 px.</summary>
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entry type for each size, the PNG-holding kinds.</summary>
    private static readonly (int Size, string Type)[] IcnsTypes = [(16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09")];

    public static string Folder(ForgeContext ctx) => Path.Combine(ctx.RepoRoot, "release", "icons");

    public static void Write(ForgeContext ctx, PictureOutput output)
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (var size in Sizes)
        {
            using var bitmap = Render(size);
            pngs[size] = PngCodec.Encode(bitmap);
            output.Write(Path.Combine(Folder(ctx), $"rollbeat-{size}.png"), pngs[size]);
        }

        output.Write(Path.Combine(Folder(ctx), "rollbeat.ico"), Ico([.. IcoSizes.Select(s => (s, pngs[s]))]));
        output.Write(Path.Combine(Folder(ctx), "rollbeat.icns"), Icns([.. IcnsTypes.Select(t => (t.Type, pngs[t.Size]))]));
    }

    public static SKBitmap Render(int size) => PngCodec.Render(size, size, c =>
    {
        c.Scale(size / (float)UiArt.IconSize);
        UiArt.WindowIcon(c);
    });

    /// <summary>An icon file of PNG images: a six-byte header, a sixteen-byte entry per image, then the images.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var header = 6 + (16 * images.Count);
        var bytes = new byte[header + images.Sum(i => i.Png.Length)];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        var offset = header;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = span[(6 + (16 * i))..];
            // 0 stands for 256.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return bytes;
    }

    /// <summary>An Apple icon file: "icns" and its whole length, then per image its four-letter type, its length with these eight bytes, and the PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        var bytes = new byte[8 + images.Sum(i => 8 + i.Png.Length)];
        var span = bytes.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)bytes.Length);
        var offset = 8;
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }

        return bytes;
    }
}
