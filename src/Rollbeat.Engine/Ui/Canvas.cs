using System.Numerics;
using Rollbeat.Engine.Rendering;

namespace Rollbeat.Engine.Ui;

/// <summary>
/// The root of a user interface: a widget that covers the whole reference canvas. Widgets below it
/// draw in hierarchy order (later siblings on top); canvases draw by <see cref="SortOrder"/>, above
/// the world. The canvas also drives pointer handling for every widget, once per frame.
/// </summary>
public sealed class Canvas : Widget
{
    /// <summary>Higher orders draw later and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The mapping of the canvas into the current window (or headless screen).</summary>
    public CanvasMapping Mapping => MappingOf(Engine);

    public static CanvasMapping MappingOf(Core.GameEngine engine) =>
        CanvasMapping.For(engine.Input.ScreenSize, engine.Settings.CanvasWidth, engine.Settings.CanvasHeight);

    /// <summary>True when the pointer's current press was taken by a widget (so the game ignores it).</summary>
    /// <remarks>Routes this frame's pointer first if no canvas has yet, so the answer holds whatever the update order.</remarks>
    public static bool PointerTakenByUi(Core.GameEngine engine)
    {
        var router = engine.GetService<UiPointerRouter>();
        if (router == null)
        {
            return false;
        }

        router.Process();
        return router.PressTaken;
    }

    internal override void Layout(out Rect up, out Vector2 scale)
    {
        var settings = Engine.Settings;
        up = new Rect(0, 0, settings.CanvasWidth, settings.CanvasHeight);
        scale = Vector2.One;
    }

    protected override void OnEnable() => UiPointerRouter.For(Engine).Register(this);

    protected override void OnDisable() => UiPointerRouter.For(Engine).Unregister(this);

    protected override void Update() => UiPointerRouter.For(Engine).Process();
}
