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
    private List<System.Numerics.Vector3> partScales = [];
    private List<Tween> sinking = [];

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
        partScales = [];
        sinking = [];
        foreach (var child in Transform.Children)
        {
            partScales.Add(child.LocalScale);
            sinking.Add(child.TweenScale(child.LocalScale * RetiredScale, RetireSeconds).SetEase(Ease.OutQuad));
        }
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
            foreach (var tween in sinking)
            {
                tween.Kill();
            }

            for (var k = 0; k < Transform.ChildCount && k < partScales.Count; k++)
            {
                Transform.GetChild(k).LocalScale = partScales[k];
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

    protected override void Start()
    {
        if (!isMove || speedMove <= 0f)
        {
            return;
        }

        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).TweenRotation(new System.Numerics.Vector3(0, 0, 180), 90f / speedMove)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }

        var x = Transform.Position.X;
        Transform.TweenPositionX(-TrackRules.SlideRange, MathF.Abs(x + TrackRules.SlideRange) / speedMove).SetEase(Ease.Linear).OnComplete(() =>
            Transform.TweenPositionX(TrackRules.SlideRange, 2f * TrackRules.SlideRange / speedMove).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
    }

    private void SetChildShown(int index, bool shown)
    {
        if (index >= 0 && index < Transform.ChildCount)
        {
            Transform.GetChild(index).GameObject.SetActive(shown);
        }
    }
}
