using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// One note of the track: its kind, colour and lane, its sliding, its way into view and back, and its
/// judgement of the ball that meets it.
/// </summary>
public sealed class InfoBall : Component
{
    public float xPosCheck;
    public int typeBall;
    public int typeColorBall;
    public bool isMove;
    public int indexBallOff;
    public float xDistanceTrue = TrackRules.Tolerance;
    public float speedMove;
    private float oldPosY;
    private bool retired;

    // The parts as the note was made: a sink, a taken part or a slide's spin is undone to these
    // without allocating when the note is put back or handed to another record.
    private System.Numerics.Vector3[] partScales = [];
    private bool[] partShown = [];
    private System.Numerics.Quaternion spinRest = System.Numerics.Quaternion.Identity;

    // A sliding note's way: where it started and when, and its spinning part's turn then.
    private float slideFrom;
    private double slideStart = double.NaN;
    private System.Numerics.Vector3 spinFrom;
    private System.Numerics.Vector3 spinBy;

    /// <summary>The y the note was built at, parking offset included.</summary>
    public float OldPosY => oldPosY;

    public void GetDataBall(float xPosCheck, int typeBall, int typeColorBall, int isMove, int indexBallOff, float oldPosY)
    {
        this.xPosCheck = xPosCheck;
        this.typeBall = typeBall;
        this.typeColorBall = typeColorBall;
        this.isMove = isMove == 1;
        this.indexBallOff = indexBallOff;
        this.oldPosY = oldPosY;

        // Only a sliding note has work to do each frame; the others stay off the frame's list.
        Enabled = this.isMove;
    }

    public void GetSpeedMove(int speed) => speedMove = speed / TrackRules.SlideSpeedDivisor;

    /// <summary>Judges the ball (its colour index and local x); false means the run is lost.</summary>
    public bool CheckNotes(int typeBallPlay, float xPosPlay)
    {
        var ball = Managers.Find<PlayerController>();
        switch (typeBall)
        {
            case 0:
                ball?.ConvertColorBall(typeColorBall);
                Retire();
                return true;
            case 1:
                if (MathF.Abs(xPosPlay - Transform.LocalPosition.X) > xDistanceTrue)
                {
                    Retire();
                    return true;
                }

                if (typeBallPlay != typeColorBall)
                {
                    return false;
                }

                ball?.CollBallTrue();
                GameObject.SetActive(false);
                return true;
            case 2:
                if (MathF.Abs(xPosPlay) > xDistanceTrue)
                {
                    return false;
                }

                ball?.CollBallTrue();
                SetChildShown(0, false);
                Retire();
                return true;
            case 3:
                if (MathF.Abs(xPosPlay - xPosCheck) > xDistanceTrue)
                {
                    return false;
                }

                ball?.CollBallTrue();
                SetChildShown(indexBallOff, false);
                Retire();
                return true;
            case 4:
                ball?.CollWinGame();
                return true;
            default:
                return true;
        }
    }

    /// <summary>Brings a parked note back to its chart place.</summary>
    public void PoolShow() => Engine.Tweens.FireAxisMove(Transform, Axis.Y, -TrackRules.ParkingOffset, TrackRules.PoolShowSeconds, local: true, relative: true);

    /// <summary>Parks the note again at the next tween update.</summary>
    public void PoolHide() => Transform.TweenLocalPositionY(TrackRules.ParkingOffset, 0f).SetRelative();

    /// <summary>
    /// A note the ball has gone through or past sinks away at once: left standing, a gate or a
    /// barrier passed the camera and loomed, cut through, over the bottom of the screen.
    /// </summary>
    public void Retire()
    {
        if (retired)
        {
            return;
        }

        retired = true;
        KeepParts(false);
        for (var k = 0; k < Transform.ChildCount; k++)
        {
            Engine.Tweens.FireScaleBy(Transform.GetChild(k), RetiredScale, RetireSeconds, Ease.OutQuad);
        }
    }

    /// <summary>
    /// Notes the parts as they stand now, as the note's whole self (the track does it when it makes
    /// the note, so a sink later allocates nothing); without <paramref name="again"/> only once.
    /// </summary>
    public void KeepParts(bool again = true)
    {
        var n = Transform.ChildCount;
        if (!again && partScales.Length == n)
        {
            return;
        }

        partScales = new System.Numerics.Vector3[n];
        partShown = new bool[n];
        for (var k = 0; k < n; k++)
        {
            var child = Transform.GetChild(k);
            partScales[k] = child.LocalScale;
            partShown[k] = child.GameObject.ActiveSelf;
        }

        spinRest = n > 0 ? Transform.GetChild(0).LocalRotation : System.Numerics.Quaternion.Identity;
    }

    /// <summary>Takes a record of the track: its data, its built place, and its slide from when it began.</summary>
    internal void Bind(in TrackNote note)
    {
        GetDataBall(note.xPosCheck, note.typeBall, note.typeColorBall, note.isMove ? 1 : 0, note.indexBallOff, note.OldPosY);
        speedMove = note.speedMove;
        Transform.Position = new System.Numerics.Vector3(note.X, note.OldPosY, note.Z);
        slideFrom = note.X;
        slideStart = note.SlideStart;
        if (isMove && Transform.ChildCount > 0)
        {
            AimSpin();
            Slide();
        }
    }

    /// <summary>Switched off and whole again, ready for another record: nothing it ran goes on.</summary>
    internal void Release()
    {
        GameObject.SetActive(false);
        Engine.Tweens.Kill(Transform);
        for (var k = 0; k < Transform.ChildCount && k < partScales.Length; k++)
        {
            var child = Transform.GetChild(k);
            Engine.Tweens.Kill(child);
            child.LocalScale = partScales[k];
            child.GameObject.SetActive(partShown[k]);
        }

        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).LocalRotation = spinRest;
        }

        retired = false;
        isMove = false;
        Enabled = false;
        slideStart = double.NaN;
    }

    /// <summary>Seconds a passed note takes to sink away, and the share of its size it ends at.</summary>
    public const float RetireSeconds = 0.2f;
    public const float RetiredScale = 0.02f;

    /// <summary>Back to the place it was built at, with its taken part shown again.</summary>
    public void ResetPosBall()
    {
        if (retired)
        {
            // Back to full size; a sink still running is ended first so it cannot shrink it again.
            retired = false;
            for (var k = 0; k < Transform.ChildCount && k < partScales.Length; k++)
            {
                var child = Transform.GetChild(k);
                Engine.Tweens.Kill(child);
                child.LocalScale = partScales[k];
            }
        }

        var p = Transform.Position;
        Transform.Position = p with { Y = oldPosY };
        if (typeBall == 3)
        {
            SetChildShown(indexBallOff, true);
        }
        else if (typeBall == 2)
        {
            SetChildShown(0, true);
        }
    }

    /// <summary>
    /// A sliding note goes straight to the left edge at its speed, then sweeps the whole track back
    /// and forth, its first part spinning; it keeps its way while hidden, parked and across
    /// replays, counted from when its slide began (its first frame, for a note made on its own).
    /// </summary>
    protected override void Update()
    {
        if (!isMove || speedMove <= 0f)
        {
            return;
        }

        if (double.IsNaN(slideStart))
        {
            slideStart = Time.Now;
            slideFrom = Transform.Position.X;
            AimSpin();
        }

        Slide();
    }

    private void AimSpin()
    {
        if (Transform.ChildCount == 0)
        {
            return;
        }

        spinFrom = Transform.GetChild(0).EulerAngles;
        var to = new System.Numerics.Vector3(0, 0, 180);
        spinBy = new System.Numerics.Vector3(EulerMath.DeltaAngle(spinFrom.X, to.X), EulerMath.DeltaAngle(spinFrom.Y, to.Y), EulerMath.DeltaAngle(spinFrom.Z, to.Z));
    }

    private void Slide()
    {
        var elapsed = Time.Now - slideStart;
        var p = Transform.Position;
        Transform.Position = p with { X = TrackNote.SlideX(slideFrom, speedMove, elapsed) };
        if (Transform.ChildCount > 0)
        {
            var turn = 90.0 / speedMove;
            var share = elapsed <= 0 ? 0f : (float)((elapsed % turn) / turn);
            Transform.GetChild(0).EulerAngles = spinFrom + (spinBy * share);
        }
    }

    private void SetChildShown(int index, bool shown)
    {
        if (index >= 0 && index < Transform.ChildCount)
        {
            Transform.GetChild(index).GameObject.SetActive(shown);
        }
    }
}
