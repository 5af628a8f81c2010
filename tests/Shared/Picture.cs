/*
 * Decodes an image through raylib into a managed RGBA array, so tests can sample pixels after the
 * native image is gone. Load does the conversion and copy; the other methods only read that array,
 * row by row from the top, and ignore alpha.
 */
using static Raylib_cs.Raylib;

namespace Rollbeat.Tests.Shared;

/// <summary>A PNG read into memory for checking pixels (decoding needs no window).</summary>
internal sealed class Picture
{
    private readonly byte[] rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        var image = LoadImage(path);
        try
        {
            // Forces four bytes a pixel whatever the file held, which the buffer size and the
            // index arithmetic rely on.
            ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Picture(image.Width, image.Height, bytes);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public (int R, int G, int B) At(int x, int y)
    {
        // In a picture 100 wide, (3, 2) starts at byte (200 + 3) * 4 = 812.
        var i = ((y * Width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>The mean colour of a square of pixels around a point.</summary>
    public (int R, int G, int B) Mean(int cx, int cy, int half = 4)
    {
        // The square is clipped to the picture: half = 4 averages 81 pixels inside, 25 at a
        // corner. It must overlap the picture, or n stays 0 and the division throws.
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = Math.Max(0, cy - half); y <= Math.Min(Height - 1, cy + half); y++)
        {
            for (var x = Math.Max(0, cx - half); x <= Math.Min(Width - 1, cx + half); x++)
            {
                var (pr, pg, pb) = At(x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }

        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }

        return seen.Count;
    }
}
