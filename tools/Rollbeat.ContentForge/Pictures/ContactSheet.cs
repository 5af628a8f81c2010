/*
 * Builds a review sheet 2200 px wide out of labelled rows of thumbnails. AddRow draws its row into
 * a bitmap straight away and keeps that bitmap, so the caller may dispose its pictures once the
 * call returns. Render copies the kept rows one below the other, in the order they were added, and
 * encodes the result as PNG. Swatch touches no rows; it makes a picture that a caller can hand to
 * AddRow.
 */
using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>A review picture: labelled rows of thumbnails, stacked top to bottom.</summary>
internal sealed class ContactSheet
{
    private const int Width = 2200;
    private const int Margin = 16;
    private const int LabelHeight = 34;
    private readonly List<(string Label, SKBitmap Image)> rows = [];

    /// <summary>Adds a row of pictures scaled to the given height, wrapping when the row is full.</summary>
    public void AddRow(string label, IReadOnlyList<SKBitmap> pictures, int height, SKColor? background = null)
    {
        // Widths keep each picture's proportions at the shared height, and never drop below 1 px.
        var scaled = pictures.Select(p => (p, w: Math.Max(1, (int)Math.Round(p.Width * (height / (double)p.Height))))).ToList();
        var lines = new List<List<(SKBitmap p, int w)>> { new() };
        var x = Margin;
        foreach (var item in scaled)
        {
            // The count test lets an over-wide picture take an empty line instead of leaving a
            // blank one above it. With pictures 150 px wide, thirteen fit: the thirteenth ends at
            // 2158, and a fourteenth would end at 2324, past the limit of 2184.
            if (x + item.w > Width - Margin && lines[^1].Count > 0)
            {
                lines.Add([]);
                x = Margin;
            }

            lines[^1].Add(item);
            x += item.w + Margin;
        }

        var rowHeight = LabelHeight + (lines.Count * (height + Margin));
        var row = PngCodec.Render(Width, rowHeight, c =>
        {
            c.Clear(background ?? new SKColor(0x22, 0x22, 0x2A));
            // The text is placed by its middle, so half its measured width is added to start it at
            // the left margin.
            StrokeFont.DrawCentered(c, label, Margin + (StrokeFont.Measure(label, 16) / 2), LabelHeight / 2f, 16, SKColors.White, 0.14f);
            var y = LabelHeight;
            foreach (var line in lines)
            {
                var lx = Margin;
                foreach (var (p, w) in line)
                {
                    Checker(c, new SKRect(lx, y, lx + w, y + height));
                    using var image = SKImage.FromBitmap(p);
                    c.DrawImage(image, new SKRect(lx, y, lx + w, y + height), new SKSamplingOptions(SKCubicResampler.Mitchell));
                    lx += w + Margin;
                }

                y += height + Margin;
            }
        });
        rows.Add((label, row));
    }

    /// <summary>A strip of colour squares.</summary>
    public static SKBitmap Swatch(IReadOnlyList<SKColor> colors, int size) => PngCodec.Render(colors.Count * size, size, c =>
    {
        using var paint = Paints.Fill(SKColors.White);
        for (var i = 0; i < colors.Count; i++)
        {
            paint.Color = colors[i];
            c.DrawRect(i * size, 0, size, size, paint);
        }
    });

    /// <summary>The sheet as one PNG, its rows one under the other.</summary>
    public byte[] Render()
    {
        var height = rows.Sum(r => r.Image.Height);
        using var sheet = PngCodec.Render(Width, height, c =>
        {
            var y = 0;
            foreach (var (_, image) in rows)
            {
                c.DrawBitmap(image, 0, y, SKSamplingOptions.Default);
                y += image.Height;
            }
        });
        return PngCodec.Encode(sheet);
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var dark = Paints.Fill(new SKColor(0x30, 0x30, 0x38));
        using var light = Paints.Fill(new SKColor(0x44, 0x44, 0x4C));
        c.Save();
        // The last cells can run past the right and bottom edges, so the clip trims them.
        c.ClipRect(r);
        c.DrawRect(r, dark);
        const float Cell = 12;
        for (var y = r.Top; y < r.Bottom; y += Cell)
        {
            // Odd rows start one cell further right, which makes the squares alternate.
            for (var x = r.Left + (((int)((y - r.Top) / Cell) % 2) * Cell); x < r.Right; x += Cell * 2)
            {
                c.DrawRect(x, y, Cell, Cell, light);
            }
        }

        c.Restore();
    }
}
