namespace Rollbeat.ContentForge.Pictures;

/// <summary>The surface pattern of a ball skin's textures.</summary>
internal enum SkinPattern
{
    Gloss,
    Stripes,
    Dots,
    Marble,
    Glow,
    Checker,
    Stars,
    Zigzag,
    Scales,
}
