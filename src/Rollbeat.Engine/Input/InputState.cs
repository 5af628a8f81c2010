using System.Numerics;

namespace Rollbeat.Engine.Input;

/// <summary>
/// The input of one frame, fixed at its start: the primary pointer (mouse or first touch), the
/// keys pressed this frame and the files dropped on the window and not yet taken. The host feeds
/// events between frames; game code only reads (and takes the dropped files it handles).
/// Every press and release fed between two frames is kept, in order, so a click shorter than a
/// frame (or two of them) reaches the frame whole. Screen positions are in window pixels from the
/// top-left corner.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> pressedNow = [];
    private readonly HashSet<Key> pressedNext = [];
    private readonly HashSet<Key> held = [];
    private List<PointerEvent> eventsNext = [];
    private List<PointerEvent> eventsNow = [];
    private bool down;
    private Vector2 position;
    private float wheelNext;
    private readonly List<string> droppedNext = [];
    private readonly List<string> droppedNow = [];
    private bool focusNext = true;
    private bool focusLostNext;

    /// <summary>The pointer went down this frame (at least once).</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer is down now, or went down during this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame (at least once).</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Where the pointer is at the start of this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The presses and releases of this frame, oldest first; they alternate.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => eventsNow;

    /// <summary>Wheel movement this frame, in notches; positive scrolls up.</summary>
    public float Wheel { get; private set; }

    /// <summary>
    /// Paths of the files dropped on the window and not yet taken, in the order they came. They wait
    /// for <see cref="TakeDroppedFiles"/>, so a drop in a frame where nothing looks (an overlay holds
    /// the game, the taker's screen is switched off) is still there when something does.
    /// </summary>
    public IReadOnlyList<string> DroppedFiles => droppedNow;

    /// <summary>The window has the keyboard focus (always, headless, unless a test says otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window lost the focus since the last frame (at least once).</summary>
    public bool FocusLost { get; private set; }

    /// <summary>Size of the window (or the headless screen) in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public bool IsKeyPressed(Key key) => pressedNow.Contains(key);

    public bool IsKeyHeld(Key key) => held.Contains(key);

    public bool AnyKeyPressed => pressedNow.Count > 0;

    // Feeding, from the host, between frames. A press while down (or a release while up) is
    // a repeat of what is already known and is dropped, so presses and releases alternate.
    public void FeedPointerDown(Vector2 at)
    {
        position = at;
        if (!down)
        {
            down = true;
            eventsNext.Add(new PointerEvent(true, at));
        }
    }

    public void FeedPointerMove(Vector2 at) => position = at;

    public void FeedPointerUp(Vector2 at)
    {
        position = at;
        if (down)
        {
            down = false;
            eventsNext.Add(new PointerEvent(false, at));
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

    /// <summary>A file dropped on the window (or, in a test, as if it were).</summary>
    public void FeedDroppedFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        droppedNext.Add(path);
    }

    /// <summary>The files of <see cref="DroppedFiles"/> are handled: they go from it now.</summary>
    public void TakeDroppedFiles() => droppedNow.Clear();

    /// <summary>Whether the window has the focus now; a loss between two frames is kept for the next one.</summary>
    public void FeedFocus(bool focused)
    {
        if (focusNext && !focused)
        {
            focusLostNext = true;
        }

        focusNext = focused;
    }

    internal void BeginFrame()
    {
        // Two lists swap roles so that a steady frame allocates nothing.
        (eventsNow, eventsNext) = (eventsNext, eventsNow);
        eventsNext.Clear();
        droppedNow.AddRange(droppedNext);
        droppedNext.Clear();
        var pressed = false;
        var released = false;
        foreach (var e in eventsNow)
        {
            pressed |= e.IsPress;
            released |= !e.IsPress;
        }

        PointerPressed = pressed;
        PointerReleased = released;

        // A tap shorter than a frame still shows as held in the frame it began.
        PointerHeld = down || pressed;
        PointerPosition = position;
        Wheel = wheelNext;
        wheelNext = 0;
        pressedNow.Clear();
        foreach (var k in pressedNext)
        {
            pressedNow.Add(k);
        }

        pressedNext.Clear();
        HasFocus = focusNext;
        FocusLost = focusLostNext;
        focusLostNext = false;
    }

    internal void EndFrame()
    {
    }
}
