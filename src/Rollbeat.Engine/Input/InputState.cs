using System.Numerics;

namespace Rollbeat.Engine.Input;

/// <summary>
/// The input of one frame, fixed at its start: the primary pointer (mouse or first touch) and the
/// keys pressed this frame. The host feeds events between frames; game code only reads.
/// Screen positions are in window pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> pressedNow = [];
    private readonly HashSet<Key> pressedNext = [];
    private readonly HashSet<Key> held = [];
    private bool down;
    private bool pressEvent;
    private bool releaseEvent;
    private Vector2 position;
    private float wheelNext;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer is down now.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement this frame, in notches; positive scrolls up.</summary>
    public float Wheel { get; private set; }

    /// <summary>Size of the window (or the headless screen) in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public bool IsKeyPressed(Key key) => pressedNow.Contains(key);

    public bool IsKeyHeld(Key key) => held.Contains(key);

    public bool AnyKeyPressed => pressedNow.Count > 0;

    // Feeding, from the host, between frames.
    public void FeedPointerDown(Vector2 at)
    {
        position = at;
        if (!down)
        {
            down = true;
            pressEvent = true;
        }
    }

    public void FeedPointerMove(Vector2 at) => position = at;

    public void FeedPointerUp(Vector2 at)
    {
        position = at;
        if (down)
        {
            down = false;
            releaseEvent = true;
        }
    }

    public void FeedWheel(float notches) => wheelNext += notches;

    public void FeedKeyDown(Key key)
    {
        if (held.Add(key))
        {
            pressedNext.Add(key);
        }
    }

    public void FeedKeyUp(Key key) => held.Remove(key);

    internal void BeginFrame()
    {
        PointerPressed = pressEvent;
        PointerReleased = releaseEvent;

        // A tap shorter than a frame still shows as held in the frame it began.
        PointerHeld = down || (pressEvent && releaseEvent);
        PointerPosition = position;
        pressEvent = releaseEvent = false;
        Wheel = wheelNext;
        wheelNext = 0;
        pressedNow.Clear();
        foreach (var k in pressedNext)
        {
            pressedNow.Add(k);
        }

        pressedNext.Clear();
    }

    internal void EndFrame()
    {
    }
}
