using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>PNG in and out. The encoder settings are fixed so the same pixels give the same bytes.</summary>
internal static class PngCodec
{
    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options)
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public static SKBitmap Decode(byte[] png) =>
        SKBitmap.Decode(png) ?? throw new InvalidDataException("not a readable PNG");

    /// <summary>A transparent premultiplied RGBA bitmap, the format every painter draws into.</summary>
    public static SKBitmap NewBitmap(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    public static SKBitmap Render(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            draw(canvas);
            canvas.Flush();
        }

        return bitmap;
    }
}
