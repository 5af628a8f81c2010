using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Online;

/// <summary>
/// The loading cover's bar: it moves through every step of a song's start (the song's audio, the
/// theme, the track's notes), easing toward the part done so that no step looks hung.
/// </summary>
public sealed class LoadingBar : Component
{
    /// <summary>The bar's filled part (set in the scene); its width is the part shown of the full width.</summary>
    public Widget? FILL;
    public float fullWidth = 600f;

    /// <summary>The part shown now, 0..1.</summary>
    public float Shown { get; private set; }

    /// <summary>The part of the start done, 0..1: the packs' share, then the track's.</summary>
    public static float Done()
    {
        var packs = ASSETBUNDLES.instance.PackProgress;
        var build = Managers.Find<SPAWNLEVEL>() is { } spawn && (spawn.IsBuilding || packs >= 1f) ? spawn.BuildProgress : 0f;
        return (packs * PackShare) + (build * (1f - PackShare));
    }

    /// <summary>The share of the bar the song's and theme's packs take before the track is built.</summary>
    public const float PackShare = 0.5f;

    protected override void OnEnable()
    {
        Shown = 0f;
        Show();
    }

    protected override void Update()
    {
        var target = Done();

        // Quick to follow, never backwards within one start.
        Shown = target < Shown ? Shown : Shown + ((target - Shown) * MathF.Min(1f, Time.DeltaTime * 14f));
        Show();
    }

    private void Show()
    {
        if (FILL != null)
        {
            FILL.Size = FILL.Size with { X = MathF.Max(1f, fullWidth * Shown) };
        }
    }
}
