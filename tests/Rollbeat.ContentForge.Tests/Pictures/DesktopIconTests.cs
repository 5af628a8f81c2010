/*
 * Reads the committed icon files back from release/icons. The loose PNGs are checked for size and
 * transparency, while the ICO and ICNS containers are walked byte by byte, with each embedded
 * picture decoded and compared with the size its directory entry or chunk type declares. The two
 * containers differ in byte order: ICO is little-endian, ICNS big-endian.
 */
using System.Buffers.Binary;
using System.Text;
using Rollbeat.ContentForge.Pictures;

namespace Rollbeat.ContentForge.Tests.Pictures;

/// <summary>The icons the release ships, read back the way Windows, macOS and the Linux icon theme read them.</summary>
public sealed class DesktopIconTests
{
    private static string Folder => Path.Combine(RepoPaths.Root, "release", "icons");

    [Fact]
    public void EachThemeSizeIsDrawnAtThatSizeAndNotBlank()
    {
        foreach (var size in DesktopIcons.Sizes)
        {
            using var png = PictureFiles.Decode(Path.Combine(Folder, $"rollbeat-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            // The rounded square's corner is clear and its middle opaque, at every size.
            Assert.Equal(0, png.GetPixel(0, 0).Alpha);
            Assert.Equal(255, png.GetPixel(size / 2, size / 2).Alpha);
        }
    }

    [Fact]
    public void TheIcoDirectoryPointsAtAPngOfEachSizeItNames()
    {
        var ico = File.ReadAllBytes(Path.Combine(Folder, "rollbeat.ico"));

        // An ICO header is three 16-bit values: a reserved 0, type 1 for icons, and the number of
        // entries.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so entry 2 starts at byte 38. Within
            // an entry, the picture's length is at byte 8 and its offset from the start of the
            // file at byte 12.
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The width is stored in one byte, which cannot hold 256, so the format writes 0 for
            // it.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            using var png = PngCodec.Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((size, size), (png.Width, png.Height));
            sizes.Add(size);
        }

        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void TheIcnsChunksAddUpToItsLengthAndHoldTheSizesTheirTypesMean()
    {
        var icns = File.ReadAllBytes(Path.Combine(Folder, "rollbeat.icns"));
        var sizeOf = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512 };

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        // The first chunk follows the 8-byte file header. A chunk's length includes its own 8
        // bytes of type and length: one of 108 bytes at position 8 holds 100 bytes of PNG, and the
        // next starts at 116.
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            using var png = PngCodec.Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            // A chunk type missing from the table makes the lookup throw, so a new size in the
            // file needs an entry above.
            Assert.Equal((sizeOf[type], sizeOf[type]), (png.Width, png.Height));
            seen.Add(type);
            at += length;
        }

        // The keys come back in the order they were added, so this requires each type once and in
        // that order.
        Assert.Equal(sizeOf.Keys, seen);
    }
}
