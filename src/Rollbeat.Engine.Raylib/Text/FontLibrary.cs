using System.Numerics;
using Raylib_cs;
using Rollbeat.Engine.Diagnostics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Rollbeat.Engine.Raylib.Text;

/// <summary>
/// The shipped TrueType faces, rasterised on demand at a few pixel sizes; text is drawn from the
/// nearest size at or above the one asked for, so it stays sharp at any window size. A size is
/// rasterised with the printable ASCII characters only until a text drawn at it needs more (most
/// sizes never do), and then again with the whole set: its atlas is half the size meanwhile.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private static readonly int[] Buckets = [16, 22, 30, 40, 54, 72, 96, 128, 170];

    private static readonly string[] Files = ["Comfortaa-Bold.ttf", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"];

    private readonly byte[]?[] fileBytes = new byte[]?[Files.Length];
    private readonly Dictionary<(FontFace, int), LoadedFont> loaded = [];
    private readonly int[] basic;
    private readonly int[] codepoints;
    private readonly EngineLog? log;

    public FontLibrary(string fontFolder, EngineLog? log = null)
    {
        this.log = log;
        for (var i = 0; i < Files.Length; i++)
        {
            var path = Path.Combine(fontFolder, Files[i]);
            if (File.Exists(path))
            {
                fileBytes[i] = File.ReadAllBytes(path);
            }
            else
            {
                log?.Warning($"font {Files[i]} missing: using the built-in font");
            }
        }

        var list = new List<int>();
        for (var c = 32; c <= LastBasic; c++)
        {
            list.Add(c);
        }

        basic = [.. list];

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x00D7]);
        codepoints = [.. list];
    }

    // The last character of the set a size starts with (printable ASCII).
    private const char LastBasic = '~';

    /// <summary>The folder next to the program that holds the shipped faces.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The face rasterised at the smallest size not below <paramref name="pixelSize"/>, with at least the printable ASCII characters.</summary>
    public LoadedFont Get(FontFace face, float pixelSize) => Get(face, pixelSize, []);

    /// <summary>The face rasterised at the smallest size not below <paramref name="pixelSize"/>, with every character of <paramref name="text"/> it has.</summary>
    public LoadedFont Get(FontFace face, float pixelSize, ReadOnlySpan<char> text)
    {
        var bucket = Buckets[^1];
        foreach (var b in Buckets)
        {
            if (b >= pixelSize)
            {
                bucket = b;
                break;
            }
        }

        var key = (face, bucket);
        if (loaded.TryGetValue(key, out var font) && (font.Whole || !NeedsMore(text)))
        {
            return font;
        }

        var whole = font != null || NeedsMore(text);
        if (font is { Owned: true })
        {
            UnloadFont(font.Font);
        }

        font = Load(face, bucket, whole);
        loaded[key] = font;
        return font;
    }

    /// <summary>Width in pixels of a run of text at a size.</summary>
    public float Measure(FontFace face, float pixelSize, ReadOnlySpan<char> text)
    {
        var f = Get(face, pixelSize, text);
        var scale = pixelSize / f.BaseSize;
        var w = 0f;
        foreach (var ch in text)
        {
            w += f.Advance(ch) * scale;
        }

        return w;
    }

    /// <summary>Draws a run of text with its baseline box's top-left at <paramref name="at"/>; returns the pen's x.</summary>
    public float Draw(FontFace face, float pixelSize, ReadOnlySpan<char> text, Vector2 at, RColor tint)
    {
        var f = Get(face, pixelSize, text);
        var scale = pixelSize / f.BaseSize;
        var x = at.X;
        foreach (var ch in text)
        {
            if (ch != ' ')
            {
                DrawTextCodepoint(f.Font, f.Map(ch), new Vector2(x, at.Y), pixelSize, tint);
            }

            x += f.Advance(ch) * scale;
        }

        return x;
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values)
        {
            if (f.Owned)
            {
                UnloadFont(f.Font);
            }
        }

        loaded.Clear();
    }

    private static bool NeedsMore(ReadOnlySpan<char> text)
    {
        foreach (var ch in text)
        {
            if (ch > LastBasic)
            {
                return true;
            }
        }

        return false;
    }

    private unsafe LoadedFont Load(FontFace face, int size, bool whole)
    {
        var bytes = fileBytes[(int)face];
        if (bytes != null)
        {
            var set = whole ? codepoints : basic;
            var font = LoadFontFromMemory(".ttf", bytes, size, set, set.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);

                // Text is drawn from the atlas alone: the glyphs' own pictures are copies of it.
                for (var i = 0; i < font.GlyphCount; i++)
                {
                    UnloadImage(font.Glyphs[i].Image);
                    font.Glyphs[i].Image = default;
                }

                return new LoadedFont(font, true, whole);
            }

            log?.Warning($"font {Files[(int)face]} could not be read: using the built-in font");
            fileBytes[(int)face] = null;
        }

        return new LoadedFont(GetFontDefault(), false, true);
    }
}
