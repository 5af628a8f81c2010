using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.Startup;

/// <summary>
/// The start-up cover's progress bar: it eases towards where the start-up has got to, so the first
/// seconds show the game loading rather than a still window.
/// </summary>
public sealed class LoadingLook : Component
{
    /// <summary>The bar's fill, anchored at its left end; its width shows the progress.</summary>
    public Widget? Fill;

    /// <summary>The glow at the fill's moving end.</summary>
    public Widget? Head;

    /// <summary>Width of the full bar, in canvas units.</summary>
    public float BarWidth = 560f;

    /// <summary>Where the bar should be (0 to 1) after the given seconds of the look being shown.</summary>
    public Func<double, float>? Progress;

    private double startedAt;

    /// <summary>The fraction the bar shows now.</summary>
    public float Shown { get; private set; }

    // At creation, not at start: the frame that builds a scene is drawn before its start hooks run.
    protected override void Awake()
    {
        startedAt = Time.Now;
        Shown = Target();
        Apply();
    }

    protected override void Update()
    {
        // Frame-rate independent easing: about a tenth of a second behind the target.
        Shown += (Target() - Shown) * (1f - MathF.Exp(-Time.DeltaTime * 12f));
        Apply();
    }

    private float Target() => Math.Clamp(Progress?.Invoke(Time.Now - startedAt) ?? 0f, 0f, 1f);

    private void Apply()
    {
        var x = BarWidth * Shown;
        if (Fill != null)
        {
            Fill.Size = Fill.Size with { X = MathF.Max(Fill.Size.Y, x) };
        }

        if (Head != null)
        {
            Head.AnchoredPosition = Head.AnchoredPosition with { X = x - (BarWidth * 0.5f) };
        }
    }
}
