using SkiaSharp;

namespace Rollbeat.ContentForge.Pictures;

/// <summary>One widget sprite: its file name, size, 9-slice border (0 when it is not stretched) and painter.</summary>
internal sealed record UiSprite(string Name, int Width, int Height, int Border, Action<SKCanvas> Draw);
