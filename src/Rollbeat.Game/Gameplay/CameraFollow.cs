/*
 * Moves the camera up the track and plays its scripted moves. The flag isCameraRun gates
 * everything: StartFollow sets it, FixedUpdate works only while it is set, and CameraWin, Shake
 * and ResetCamera clear it so that the follow does not fight their own moves. Start records the
 * rest positions that ResetCamera puts back, so it has to run before any reset.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The gameplay camera: travels with the run in the fixed step, leans toward the ball's x with a lag
/// within ±70, keeps the backdrop holder 1350 ahead, and shakes, glides, steps back and rises on cue.
/// </summary>
public sealed class CameraFollow : Component
{
    public static CameraFollow instance => Managers.Require<CameraFollow>();

    public Transform? Character;
    public Transform? RaceMap;
    public Vector3 oldPos;
    public Vector3 oldPosShake;
    public Vector3 oldPosRace;
    public bool isCameraRun;
    public int speedCam;
    public float shakeAmount;

    private TrackDistance exactY;

    public void StartFollow(int speedLevel)
    {
        speedCam = speedLevel;
        isCameraRun = true;
        Transform.TweenLocalPositionZ(-300f, 1f);
    }

    public void CameraWin()
    {
        isCameraRun = false;

        // One move of the local position, axis by axis from the pool: the win allocates nothing.
        var p = Transform.Position;
        Engine.Tweens.FireAxisMove(Transform, Axis.X, p.X, 2f, local: true);
        Engine.Tweens.FireAxisMove(Transform, Axis.Y, p.Y + 430f, 2f, local: true);
        Engine.Tweens.FireAxisMove(Transform, Axis.Z, p.Z - 300f, 2f, local: true);
    }

    public void ResetCamera()
    {
        isCameraRun = false;
        Transform.LocalPosition = oldPos;
        if (RaceMap != null)
        {
            RaceMap.Position = oldPosRace;
        }

        // A tween still running would carry the camera away from the position just restored.
        Engine.Tweens.Kill(Transform);
    }

    /// <summary>
    /// The same 300 that Shake raises the camera by, taken downwards. The follow stays off until
    /// StartFollow is called again.
    /// </summary>
    public void ResetCamContinues() => Transform.TweenLocalPositionY(Transform.LocalPosition.Y - 300f, 0.25f);

    public void Shake(float amt, float length)
    {
        isCameraRun = false;
        Transform.TweenLocalPositionY(Transform.Position.Y + 300f, 1.5f);
        shakeAmount = amt;
        // DoShake repeats every 0.01 s until StopShake cancels it after length seconds.
        InvokeRepeating(nameof(DoShake), 0f, 0.01f);
        Invoke(nameof(StopShake), length);
    }

    public void DoShake()
    {
        oldPosShake = Transform.Position;
        if (shakeAmount > 0)
        {
            var p = Transform.Position;
            var r1 = Engine.Random.Value;
            var r2 = Engine.Random.Value;
            // Maps a random value from 0..1 to -1..1 and scales it: 0.75 with shakeAmount 10
            // shifts the axis by +5. Z is left alone.
            Transform.Position = new Vector3(p.X + (((2f * r1) - 1f) * shakeAmount), p.Y + (((2f * r2) - 1f) * shakeAmount), p.Z);
        }
    }

    public void StopShake()
    {
        CancelInvoke(nameof(DoShake));
        Transform.LocalPosition = Vector3.Lerp(Transform.Position, oldPosShake, Time.DeltaTime);
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    protected override void Start()
    {
        oldPos = oldPosShake = Transform.LocalPosition;
        oldPosRace = RaceMap?.LocalPosition ?? Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (!isCameraRun)
        {
            return;
        }

        var p = Transform.Position;
        Transform.Position = p with { Y = exactY.Advance(p.Y, speedCam * Time.FixedDeltaTimeExact) };
        // A ball at x 120 gives a target of 70, and no Character gives 0. The 4 s tween towards
        // it, fired again each step, makes the lag.
        var target = Math.Clamp(Character?.Position.X ?? 0f, -70f, 70f);
        Engine.Tweens.FireAxisMove(Transform, Axis.X, target, 4f);
        if (RaceMap != null)
        {
            var r = RaceMap.Position;
            // Reads Y after the camera has moved, so the backdrop does not trail by a step.
            RaceMap.Position = r with { Y = Transform.Position.Y + 1350f };
        }
    }
}
