using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;

namespace Rollbeat.Game.Scenes;

/// <summary>
/// Esc closes the panel this sits on, the way its close button does, while the panel is shown.
/// Where panels stand over one another, one press closes only the one shown last.
/// </summary>
public sealed class EscapeCloses : Component
{
    private readonly Action close;
    private long shownAt;
    private long handledAt = -1;

    public EscapeCloses(Action close)
    {
        this.close = close ?? throw new ArgumentNullException(nameof(close));
    }

    protected override void OnEnable()
    {
        shownAt = Engine.Time.FrameCount;
    }

    protected override void Update()
    {
        var frame = Engine.Time.FrameCount;
        if (handledAt == frame || !Engine.Input.IsKeyPressed(Key.Escape))
        {
            return;
        }

        // Only on the frame of a press: the walk over the scene is too dear for every frame.
        var shown = GameObject.Scene.FindAll<EscapeCloses>();
        foreach (var other in shown)
        {
            if (other != this && other.IsActiveAndEnabled && other.shownAt > shownAt)
            {
                return;
            }
        }

        foreach (var other in shown)
        {
            other.handledAt = frame;
        }

        close();
    }
}
