using Rollbeat.Engine.Rendering;

namespace Rollbeat.Engine.Ui;

/// <summary>A texture drawn over its widget's rectangle (a downloaded picture, an avatar).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (Y down).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
