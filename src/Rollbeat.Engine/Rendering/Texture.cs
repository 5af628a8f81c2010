namespace Rollbeat.Engine.Rendering;

/// <summary>
/// A picture the backend can draw: encoded PNG bytes or raw RGBA pixels, with its size read up front.
/// The backend decodes and uploads it on first use and keeps the upload for this instance; headless
/// runs never decode. Changing the pixels bumps <see cref="Version"/> so an upload is redone.
/// </summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, byte[]? png, byte[]? rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        EncodedPng = png;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG file as it was loaded; null for a texture made from pixels.</summary>
    public byte[]? EncodedPng { get; private set; }

    /// <summary>Raw pixels, 4 bytes per pixel (R, G, B, A), rows from the top; null for an encoded texture.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Rises on every change of the picture's bytes.</summary>
    public int Version { get; private set; }

    /// <summary>Drawn with bilinear filtering when true (the default); false keeps hard pixel edges.</summary>
    public bool Smooth { get; set; } = true;

    public static Texture FromPng(string name, byte[] png, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(png);
        CheckSize(width, height);
        return new Texture(name, width, height, png, null);
    }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width} x {height} pixels need {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        }

        return new Texture(name, width, height, null, rgba);
    }

    /// <summary>A plain white picture of one pixel: what an image with no sprite is drawn with.</summary>
    public static Texture WhitePixel { get; } = FromPixels("white", 1, 1, [255, 255, 255, 255]);

    /// <summary>Replaces the pixels of a raw texture of the same size.</summary>
    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException("pixel data does not match the texture's size", nameof(rgba));
        }

        Pixels = rgba;
        EncodedPng = null;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width} x {Height})";

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"a texture needs a positive size, not {width} x {height}");
        }
    }
}
