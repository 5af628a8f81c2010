using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// Plays like a skilled player, through the same pointer a person uses: it taps to start, holds and
/// drags toward the right x of the coming note (its own colour, the centre, the open lane), lifts and
/// grips again near the edge of the game's frame, and can be told to miss one note on purpose.
/// </summary>
public sealed class AutoplayDriver : Component
{
    /// <summary>How fast the finger may travel, in world units of the ball per second.</summary>
    public float MaxBallSpeed { get; set; } = 4200f;

    /// <summary>Index of a note to fail on purpose, or -1.</summary>
    public int MissNote { get; set; } = -1;

    /// <summary>Presses the driver made (taps and grips), for tests.</summary>
    public int Presses { get; private set; }

    private enum Finger
    {
        Up,
        Down,
    }

    private Finger finger;
    private Vector2 at;
    private bool regrip;
    private int heldIdle;

    protected override void Update()
    {
        var ball = PlayerController.instance;
        var input = Engine.Input;
        var cam = ball?.Cam;
        if (ball == null || cam == null)
        {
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

    private static float NoteX(InfoBall note) => note.Transform.LocalPosition.X;

    private void Release()
    {
        if (finger == Finger.Down)
        {
            Engine.Input.FeedPointerUp(at);
            finger = Finger.Up;
        }
    }

    private float TargetX(PlayerController ball)
    {
        var index = ball.idNoting - 1;
        var notes = ball.lstInfoNote;
        if (index < 0 || index >= notes.Count)
        {
            return 0f;
        }

        var note = notes[index];
        var miss = index == MissNote;
        switch (note.typeBall)
        {
            case 1:
                var nx = NoteX(note);
                var same = note.typeColorBall == ball.typeBall;
                if (same != miss)
                {
                    return nx;
                }

                // Keep well clear of a tile of another colour (or of our own, when missing on purpose).
                return miss ? nx : (nx > 0 ? nx - 140f : nx + 140f);
            case 2:
                return miss ? 150f : 0f;
            case 3:
                return miss ? TrackRules.LaneX(note.xPosCheck > 0 ? 0 : 2) : note.xPosCheck;
            default:
                // Colour changes and the win marker take the ball anywhere: look one note ahead.
                if (index + 1 < notes.Count && notes[index + 1].typeBall is 1 or 2 or 3)
                {
                    var next = notes[index + 1];
                    return next.typeBall switch
                    {
                        1 => NoteX(next),
                        2 => 0f,
                        _ => next.xPosCheck,
                    };
                }

                return ball.Transform.Position.X;
        }
    }
}
