using Rollbeat.Tests.Shared.Png;

namespace Rollbeat.Engine.Tests.Services.Fixtures;

/// <summary>Small, valid pictures made in code.</summary>
public static class TestPictures
{
    /// <summary>A real grey PNG of the given size (8-bit greyscale, every pixel <paramref name="shade"/>).</summary>
    public static byte[] Png(int width, int height, byte shade = 128) => TestPng.Make(width, height, colour: 0, fill: shade);

    /// <summary>The header of a baseline JPEG of the given size (enough for a header reader).</summary>
    public static byte[] JpegHeader(int width, int height)
    {
        var bytes = new List<byte> { 0xFF, 0xD8 };
        bytes.AddRange([0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        bytes.AddRange([0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03]);
        bytes.AddRange([1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1]);
        bytes.AddRange([0xFF, 0xD9]);
        return [.. bytes];
    }
}
