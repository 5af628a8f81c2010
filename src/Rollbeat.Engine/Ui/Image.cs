using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Ui;

/// <summary>A sprite (or a plain rectangle when there is none) drawn over its widget's rectangle.</summary>
public class Image : Graphic, IFillTarget
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>The part of a turn shown by a filled image, 0..1, from the top clockwise.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The outline of the filled part in the rectangle's unit square (0..1, Y down), as a fan around
    /// the centre: see <see cref="RadialFill.BuildFan"/>.
    /// </summary>
    public int BuildFillFan(Span<System.Numerics.Vector2> points) => RadialFill.BuildFan(fillAmount, points);
}
