using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Physics;
using Rollbeat.Game.Core;
using Rollbeat.Game.Settings;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// Plays like a skilled player, through the same pointer a person uses: it taps to start, holds and
/// drags toward the right x of the coming note (its own colour, the centre, the open lane), lifts and
/// grips again near the edge of the game's frame, and can be told to miss one note on purpose.
/// On the keys it taps with the bound tap key and holds the bound left or right key until the ball
/// is about there; on the gamepad it taps with its tap button and steers with the stick.
/// </summary>
public sealed class AutoplayDriver : Component
{
    /// <summary>How fast the finger may travel, in world units of the ball per second.</summary>
    public float MaxBallSpeed { get; set; } = 4200f;

    /// <summary>Index of a note to fail on purpose, or -1; when it cannot end the run (a tile of the ball's own colour, a colour change), the first note after it that can.</summary>
    public int MissNote { get; set; } = -1;

    /// <summary>Which of the player's ways in the driver plays through.</summary>
    public AutoplayMode Mode { get; set; } = AutoplayMode.Pointer;

    /// <summary>Presses the driver made (taps and grips), for tests.</summary>
    public int Presses { get; private set; }

    private enum Finger
    {
        Up,
        Down,
    }

    // The most notes one row may hold, and how far inside every edge the driver keeps the ball.
    private const int MaxRow = 8;
    private const float Margin = 8f;

    // On the keys the ball stops where a frame's step leaves it, so the driver keeps farther inside.
    private const float KeysMargin = 24f;

    // Seconds of a sliding tile's travel the driver allows for in its guess of where the tile is met.
    private const float SlideDoubt = 0.1f;

    private Finger finger;

    // Where each note of the current track stood last frame, so a sliding one's way can be told.
    private NoteTrack? seenFor;
    private float[] lastX = [];

    // How far before a note's y the ball meets it: the ball's size and half the note's depth.
    private float contactLead;

    // The note the driver chose to miss for the MissNote it was given, or -1 while it looks for one.
    private int missFor = -1;
    private int missAt = -1;
    private Vector2 at;
    private bool regrip;
    private int heldIdle;

    // On the keys: the key held now (none, or the bound left or right key) and the tap key held down.
    private Key keyHeld;
    private Key tapHeld;
    private PadButton padHeld;
    private float keyHeldFor;
    private float armedFor;

    // On the keys and the pad the driver lets a new run's hint stand a moment before its first tap.
    private const float HintSeconds = 0.8f;

    protected override void Update()
    {
        var ball = Managers.Find<PlayerController>();
        var input = Engine.Input;
        var cam = ball?.Cam;
        if (ball == null || cam == null)
        {
            return;
        }

        if (Mode != AutoplayMode.Pointer)
        {
            PlayByControls(ball, input);
            return;
        }

        // The game's frame within the window: a wide window has bars at the sides.
        var view = cam.Viewport;
        var centre = new Vector2(view.Center.X, view.Y + (view.Height * 0.62f));
        if (!PlayerController.isStartGame)
        {
            Release();
            return;
        }

        if (regrip)
        {
            Release();
            regrip = false;
            return;
        }

        if (finger == Finger.Up)
        {
            at = centre;
            input.FeedPointerDown(at);
            finger = Finger.Down;
            heldIdle = 0;
            Presses++;
            return;
        }

        if (!ball.isRun)
        {
            // A press the ball did not take (it was not ready yet): lift and try again shortly.
            if (++heldIdle > 3)
            {
                Release();
            }

            return;
        }

        if (input.PointerPressed)
        {
            // The ball takes its grip in this frame; steer from the next one.
            return;
        }

        var target = TargetX(ball);
        var x = ball.Transform.Position.X;
        var step = MaxBallSpeed * Time.DeltaTime;
        var want = x + Math.Clamp(target - x, -step, step);

        // The drag is relative: the finger's world x must move by (want - x) / gain from where it is.
        var w0 = cam.ScreenToWorldPoint(new Vector3(view.X, at.Y, ball.speedDrag)).X;
        var w1 = cam.ScreenToWorldPoint(new Vector3(view.Right, at.Y, ball.speedDrag)).X;
        var perPixel = (w1 - w0) / Math.Max(1f, view.Width);
        if (MathF.Abs(perPixel) < 1e-6f)
        {
            return;
        }

        // Where the ball would be with the finger where it is (the camera may have moved under it).
        var fingerWorld = w0 + ((at.X - view.X) * perPixel);
        var needWorld = ball.posDown + (want / PlayerController.DragGain);
        var sx = at.X + ((needWorld - fingerWorld) / perPixel);
        if (sx < view.X + (view.Width * 0.04f) || sx > view.X + (view.Width * 0.96f))
        {
            // Out of room: lift and grip again in the middle, as a person would.
            regrip = true;
            sx = Math.Clamp(sx, view.X, view.Right);
        }

        at = new Vector2(sx, at.Y);
        input.FeedPointerMove(at);
    }

    private void PlayByControls(PlayerController ball, InputState input)
    {
        var controls = PlayerControls.Current;
        var pad = Mode == AutoplayMode.Pad;
        if (pad)
        {
            input.FeedPad(true);
        }

        // Let go of last frame's tap: each tap is one press.
        if (tapHeld != Key.None)
        {
            input.FeedKeyUp(tapHeld);
            tapHeld = Key.None;
        }

        if (padHeld != PadButton.None)
        {
            input.FeedPadUp(padHeld);
            padHeld = PadButton.None;
        }

        if (!PlayerController.isStartGame || !ball.isRun)
        {
            Steer(input, controls, 0, 0f);
            armedFor = PlayerController.isStartGame ? armedFor + Time.DeltaTime : 0f;
            if (armedFor >= (ball.idNoting == 0 ? HintSeconds : 0.05f))
            {
                // Armed and waiting: tap (a new run once its hint has been read), and again a little
                // later if that one came too soon.
                armedFor = 0f;
                Presses++;
                if (pad)
                {
                    padHeld = controls.PadOf(ControlAction.Tap);
                    input.FeedPadDown(padHeld);
                }
                else
                {
                    tapHeld = controls.KeyOf(ControlAction.Tap, 0);
                    input.FeedKeyDown(tapHeld);
                }
            }

            return;
        }

        armedFor = 0f;
        var x = ball.Transform.Position.X;
        var gap = TargetX(ball) - x;
        var dt = Math.Max(Time.DeltaTime, 1e-4f);
        if (pad)
        {
            // The stick sets the speed: exactly the gap in one frame when the top speed allows it.
            Steer(input, controls, 0, Math.Clamp(gap / (TrackRules.KeySpeed * dt), -1f, 1f));
            return;
        }

        // Hold until the ball is within a third of the next frame's step (coming in from outside a
        // safe place, a little past the aim is better than short of it); a key let go stops the
        // ball at once, and a fresh press nudges it by the start speed's step.
        var direction = Math.Sign(gap);
        var held = keyHeld != Key.None && direction == (keyHeld == controls.KeyOf(ControlAction.Right, 0) ? 1 : -1) ? keyHeldFor : 0f;
        var next = PlayerControls.KeyTravel(held + dt) - PlayerControls.KeyTravel(held);
        var hold = MathF.Abs(gap) > next / 3f && (MathF.Abs(gap) >= next || held == 0f);

        // Closing in at speed: let go for a frame and press again, the fresh press a finer step.
        Steer(input, controls, hold ? direction : 0, 0f);
        keyHeldFor = keyHeld == Key.None ? 0f : held + dt;
    }

    private void Steer(InputState input, PlayerControls controls, int direction, float stick)
    {
        if (Mode == AutoplayMode.Pad)
        {
            input.FeedPadStick(stick);
            return;
        }

        var want = direction < 0 ? controls.KeyOf(ControlAction.Left, 0) : direction > 0 ? controls.KeyOf(ControlAction.Right, 0) : Key.None;
        if (want == keyHeld)
        {
            return;
        }

        if (keyHeld != Key.None)
        {
            input.FeedKeyUp(keyHeld);
        }

        keyHeld = want;
        if (want != Key.None)
        {
            input.FeedKeyDown(want);
        }
    }

    /// <summary>
    /// Where a note will be when the ball meets it: a sliding tile keeps sweeping between the edges
    /// at its speed, first toward the left; the driver reads its way from where it was last frame.
    /// </summary>
    private float PredictX(PlayerController ball, NoteTrack notes, int index)
    {
        var note = notes[index];
        var x = notes.XOf(index, Time.Now);
        if (!note.isMove || note.speedMove <= 0f)
        {
            return x;
        }

        var range = TrackRules.SlideRange;
        var prev = index < lastX.Length ? lastX[index] : float.NaN;
        var dir = float.IsNaN(prev) || prev == x ? (x <= -range + 0.5f ? 1f : -1f) : MathF.Sign(x - prev);
        var seconds = MathF.Max(0f, (ChartY(notes, index) - contactLead - ball.Transform.Position.Y) / Math.Max(1, ball.SpeedLevel));

        // Unfold the sweep into a line twice its width and fold the way back.
        var span = 2f * range;
        var u = (x + range + (dir * note.speedMove * seconds)) % (2f * span);
        u = u < 0f ? u + (2f * span) : u;
        return (u > span ? (2f * span) - u : u) - range;
    }

    private void Release()
    {
        if (finger == Finger.Down)
        {
            Engine.Input.FeedPointerUp(at);
            finger = Finger.Up;
        }
    }

    /// <summary>Where the ball should be for the row of notes it meets next.</summary>
    private float TargetX(PlayerController ball)
    {
        var notes = ball.lstNote;
        var index = ball.idNoting - 1;
        var x = ball.Transform.Position.X;
        if (index < 0 || index >= notes.Count)
        {
            return 0f;
        }

        if (!ReferenceEquals(seenFor, notes))
        {
            seenFor = notes;
            lastX = new float[notes.Count];
            Array.Fill(lastX, float.NaN);
            var radius = ball.GameObject.GetComponent<SphereCollider>()?.Radius ?? 0f;
            contactLead = radius + (NoteTemplates.TriggerSize.Y / 2f);
        }

        var colour = ball.typeBall;
        var (first, count) = RowAt(notes, index);
        if (!Judges(notes, first, count))
        {
            // Colour changes and the win marker take the ball anywhere: plan for the row after, in the colour it gives.
            for (var k = first; k < first + count; k++)
            {
                if (notes[k].typeBall == (int)NoteKind.ColourChange)
                {
                    colour = notes[k].typeColorBall;
                }
            }

            (first, count) = RowAt(notes, first + count);
            if (count == 0)
            {
                return x;
            }
        }

        if (MissNote >= 0)
        {
            // The note to miss: the one asked for, or the first after it that can end the run
            // (a tile of the ball's own colour cannot: passing it scores as well).
            if (missFor != MissNote)
            {
                (missFor, missAt) = (MissNote, -1);
            }

            for (var k = Math.Max(first, MissNote); missAt < 0 && k < first + count; k++)
            {
                if (CanEndTheRun(notes[k], colour))
                {
                    missAt = k;
                }
            }

            if (missAt >= first && missAt < first + count)
            {
                return MissPlace(notes[missAt], notes.XOf(missAt, Time.Now), colour, x);
            }
        }

        var place = SafePlace(ball, notes, first, count, colour, x);
        for (var k = first; k < first + count; k++)
        {
            lastX[k] = notes.XOf(k, Time.Now);
        }

        return place;
    }

    /// <summary>The notes that stand at the chart y of note <paramref name="index"/>: the ball meets them in one step.</summary>
    private static (int First, int Count) RowAt(NoteTrack notes, int index)
    {
        if (index >= notes.Count)
        {
            return (index, 0);
        }

        var y = ChartY(notes, index);
        var count = 1;
        while (index + count < notes.Count && count < MaxRow && ChartY(notes, index + count) == y)
        {
            count++;
        }

        return (index, count);
    }

    private static float ChartY(NoteTrack notes, int index) => notes[index].ChartY;

    private static bool Judges(NoteTrack notes, int first, int count)
    {
        for (var k = first; k < first + count; k++)
        {
            if (notes[k].typeBall is (int)NoteKind.ColourTile or (int)NoteKind.CentreTile or (int)NoteKind.LaneTile)
            {
                return true;
            }
        }

        return false;
    }

    private static bool CanEndTheRun(TrackNote note, int colour) => note.typeBall switch
    {
        (int)NoteKind.ColourTile => note.typeColorBall != colour,
        (int)NoteKind.CentreTile or (int)NoteKind.LaneTile => true,
        _ => false,
    };

    private static float MissPlace(TrackNote note, float noteX, int colour, float x) => note.typeBall switch
    {
        (int)NoteKind.ColourTile when note.typeColorBall != colour => noteX,
        (int)NoteKind.CentreTile => 150f,
        (int)NoteKind.LaneTile => TrackRules.LaneX(note.xPosCheck > 0 ? 0 : 2),
        _ => x,
    };

    /// <summary>
    /// The place nearest the ball that every note of the row lets it live at, a little inside every
    /// edge: on a tile of its colour when one can be taken safely, clear of tiles of other colours,
    /// within centre and lane tiles.
    /// </summary>
    private float SafePlace(PlayerController ball, NoteTrack notes, int first, int count, int colour, float x)
    {
        float lo = -TrackRules.BallClamp, hi = TrackRules.BallClamp;
        var slack = 0f;
        Span<float> other = stackalloc float[MaxRow];
        Span<float> own = stackalloc float[MaxRow];
        int others = 0, owns = 0;
        for (var k = first; k < first + count; k++)
        {
            var n = notes[k];
            switch (n.typeBall)
            {
                case (int)NoteKind.ColourTile when n.typeColorBall == colour:
                    own[owns++] = PredictX(ball, notes, k);
                    break;
                case (int)NoteKind.ColourTile:
                    other[others++] = PredictX(ball, notes, k);
                    slack = MathF.Max(slack, n.isMove ? n.speedMove * SlideDoubt : 0f);
                    break;
                case (int)NoteKind.CentreTile:
                    (lo, hi) = (MathF.Max(lo, -n.xDistanceTrue), MathF.Min(hi, n.xDistanceTrue));
                    break;
                case (int)NoteKind.LaneTile:
                    (lo, hi) = (MathF.Max(lo, n.xPosCheck - n.xDistanceTrue), MathF.Min(hi, n.xPosCheck + n.xDistanceTrue));
                    break;
            }
        }

        if (lo > hi)
        {
            return x;
        }

        var margin = Mode == AutoplayMode.Keys ? KeysMargin : Margin;
        var inset = MathF.Min(margin, (hi - lo) / 2f);
        (lo, hi) = (lo + inset, hi - inset);
        other = other[..others];

        // A tile of its own colour first: the nearest safe place on one, the tile's own x if it can.
        var best = float.NaN;
        for (var o = 0; o < owns; o++)
        {
            var c = NearestSafe(own[o], lo, hi, other, slack + margin, own[o], TrackRules.Tolerance - margin);
            if (!float.IsNaN(c) && (float.IsNaN(best) || MathF.Abs(c - x) < MathF.Abs(best - x)))
            {
                best = c;
            }
        }

        if (float.IsNaN(best))
        {
            best = NearestSafe(x, lo, hi, other, slack + margin, x, float.PositiveInfinity);
        }

        return float.IsNaN(best) ? Math.Clamp(x, lo, hi) : best;
    }

    /// <summary>The safe place nearest <paramref name="to"/> within <paramref name="within"/> of <paramref name="around"/>, or NaN.</summary>
    private static float NearestSafe(float to, float lo, float hi, ReadOnlySpan<float> other, float slack, float around, float within)
    {
        var clear = TrackRules.Tolerance + slack;
        var best = float.NaN;
        void Consider(float c, ReadOnlySpan<float> bad)
        {
            if (c < lo || c > hi || MathF.Abs(c - around) > within)
            {
                return;
            }

            foreach (var b in bad)
            {
                if (MathF.Abs(c - b) <= clear)
                {
                    return;
                }
            }

            if (float.IsNaN(best) || MathF.Abs(c - to) < MathF.Abs(best - to))
            {
                best = c;
            }
        }

        Consider(Math.Clamp(to, lo, hi), other);
        Consider(lo, other);
        Consider(hi, other);
        foreach (var b in other)
        {
            Consider(b - clear - 1f, other);
            Consider(b + clear + 1f, other);
        }

        return best;
    }
}
