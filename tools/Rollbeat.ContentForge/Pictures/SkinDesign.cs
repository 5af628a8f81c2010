using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>One ball skin: its pattern and its three colours, colour 1 first.</summary>
internal sealed record SkinDesign(int Id, string Name, SkinPattern Pattern, SKColor[] Colors);
