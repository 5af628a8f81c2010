using Raylib_cs;

namespace Rollbeat.Engine.Raylib.Text;

/// <summary>A face rasterised at one size, with a managed table from character to glyph.</summary>
public sealed class LoadedFont
{
    private readonly Dictionary<int, int> index = [];
    private readonly float[] advances;
    private readonly int fallback;

    internal unsafe LoadedFont(Font font, bool owned, bool whole)
    {
        Font = font;
        Owned = owned;
        Whole = whole;
        BaseSize = Math.Max(1, font.BaseSize);
        advances = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            index[g.Value] = i;
            advances[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }

        fallback = index.TryGetValue('?', out var q) ? q : 0;
    }

    public Font Font { get; }

    public bool Owned { get; }

    /// <summary>Rasterised with every character the library offers, not the printable ASCII ones alone.</summary>
    public bool Whole { get; }

    public int BaseSize { get; }

    /// <summary>The codepoint drawn for a character: itself, or '?' when the face lacks it.</summary>
    public int Map(char c) => index.ContainsKey(c) ? c : '?';

    /// <summary>Advance of a character at the face's base size, in pixels.</summary>
    public float Advance(char c) => advances.Length == 0 ? 0f : advances[index.TryGetValue(c, out var i) ? i : fallback];
}
