using System.Collections;
using System.Globalization;
using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Physics;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Settings;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The player's ball: rolls along the track at the song's speed in the fixed step, steered sideways by
/// a relative drag, and reacts to every note it meets: points, pooling, colour changes, loss and win.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>Sideways drag gain: the ball moves 1.35 world units per world unit of finger travel.</summary>
    public const float DragGain = TrackRules.DragGain;

    public const float TrackEdge = TrackRules.BallClamp;

    public static PlayerController instance => Managers.Require<PlayerController>();

    /// <summary>True from the run's first tap until it ends; kept on the engine.</summary>
    public static bool isStartGame
    {
        get => Managers.State<GameFlags>().isStartGame;
        set => Managers.State<GameFlags>().isStartGame = value;
    }

    public Camera? Cam;
    public Transform? PlayerChild;
    public MeshRenderer? mrPlayer;
    /// <summary>The track handed over by the level builder: its records in track order (the win marker last) and the notes in view.</summary>
    public NoteTrack lstNote = NoteTrack.None;
    public List<ColorGradient> lstColorTrail = [];
    public List<ParticleSystem> lstParHit = [];
    public TrailRenderer? Trail;
    public ParticleSystem? ParDie;
    public List<Material> lstMatBall = [];
    public float speedDrag = 800f;
    public float posDrag;
    public float posDown;
    public bool isDragNow;
    public int idNoting;
    public int typeBall;
    public bool isRun;
    public bool isContinues;
    public int SpeedLevel;

    private TrackDistance exactY;

    // The way the keys (or the d-pad) steer now and for how long they have, for the speed's ramp.
    private int keyDirection;
    private float keyHeld;

    // The track ends this far along, whatever its notes say: the last note plus the win distance.
    private float endY = float.PositiveInfinity;
    private bool isWon;

    public void GetDataPlay(NoteTrack lstNote, int speedL)
    {
        isStartGame = false;
        SpeedLevel = speedL;
        isRun = false;
        isContinues = false;
        idNoting = 0;
        typeBall = 0;
        lstMatBall = [];
        var skin = DATAMANAGER.instance.GetBall_Selected();
        var assets = GameAssets.Of(Engine);
        for (var c = 1; c <= 3; c++)
        {
            var m = assets.LoadMaterial("Balls/" + skin.ToString(CultureInfo.InvariantCulture) + "_" + c.ToString(CultureInfo.InvariantCulture))
                ?? assets.LoadMaterial("Balls/1_" + c.ToString(CultureInfo.InvariantCulture));
            lstMatBall.Add(m?.Copy() ?? new Material("m_" + c.ToString(CultureInfo.InvariantCulture) + "_0", Color.White));
        }

        ArgumentNullException.ThrowIfNull(lstNote);
        this.lstNote = lstNote;
        isWon = false;
        endY = EndOf(lstNote);
        if (mrPlayer != null)
        {
            mrPlayer.Material = lstMatBall[0];
        }

        WearSkinColours();
    }

    public void FirtsClickRun()
    {
        if (isRun)
        {
            return;
        }

        idNoting++;
        var fresh = Run?.isTapBallPlay() ?? true;
        if (PlayerChild != null)
        {
            if (fresh)
            {
                PlayerChild.TweenRotation(new Vector3(180, 0, 90), 360f / Math.Max(1, SpeedLevel))
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            }
            else
            {
                Engine.Tweens.Restart(PlayerChild);
            }
        }

        isRun = true;
    }

    public void PlayDrag()
    {
        if (!isRun || Cam == null)
        {
            return;
        }

        var input = Engine.Input;
        if (input.PointerPressed)
        {
            var w = Cam.ScreenToWorldPoint(new Vector3(input.PointerPosition, speedDrag));
            isDragNow = true;
            posDown = w.X - (Transform.Position.X / DragGain);
        }
        else if (input.PointerHeld)
        {
            var w = Cam.ScreenToWorldPoint(new Vector3(input.PointerPosition, speedDrag));
            posDrag = w.X - posDown;
            if (isDragNow)
            {
                var p = Transform.Position;
                Transform.Position = p with { X = Math.Clamp(posDrag * DragGain, -TrackEdge, TrackEdge) };
            }
        }
        else if (input.PointerReleased)
        {
            isDragNow = false;
        }
    }

    public void BallPool()
    {
        var n = lstNote.Count;
        if (idNoting + 2 < n && idNoting + 2 >= 0)
        {
            lstNote.Show(idNoting + 2)?.PoolShow();
        }

        if (idNoting - 5 >= 0 && idNoting - 5 < n)
        {
            lstNote.Hide(idNoting - 5);
        }
    }

    public void CollBallTrue()
    {
        if (typeBall < 0 || typeBall >= lstParHit.Count)
        {
            return;
        }

        var burst = lstParHit[typeBall];
        burst.GameObject.SetActive(true);
        burst.Stop(true);
        burst.Play();
    }

    public void ConvertColorBall(int typeColorConvert)
    {
        if (typeColorConvert < 0 || typeColorConvert >= lstMatBall.Count)
        {
            return;
        }

        if (Trail != null && typeColorConvert < lstColorTrail.Count)
        {
            Trail.Gradient = lstColorTrail[typeColorConvert];
        }

        typeBall = typeColorConvert;
        if (mrPlayer != null)
        {
            mrPlayer.Material = lstMatBall[typeColorConvert];
        }

        // Up over half the time, then down from where the rise ended: both halves pooled, so a
        // colour change in the middle of a run allocates nothing.
        var t = TrackRules.JumpLength / Math.Max(1, SpeedLevel);
        Engine.Tweens.FireAxisMove(Transform, Axis.Z, -50f, t / 2f, local: true);
        Engine.Tweens.FireAxisMove(Transform, Axis.Z, 0f, t / 2f, local: true, delay: t / 2f);
    }

    /// <summary>
    /// The run's manager, or null where the ball rolls without a run: the track scene, or the
    /// moments a run's screen is switched off around it.
    /// </summary>
    private static GAMEPLAYMANAGER? Run => Managers.Find<GAMEPLAYMANAGER>();

    public void CollWinGame()
    {
        if (isWon)
        {
            return;
        }

        isWon = true;
        Run?.ScoreUp();
        CameraFollow.instance.CameraWin();
        StartRoutine(WinGame());
        isStartGame = false;
        Engine.Tweens.FireAxisMove(Transform, Axis.X, 0f, 1f, local: true);
    }

    public IEnumerator LoseGame()
    {
        isStartGame = false;
        isRun = false;
        CameraFollow.instance.Shake(10f, 0.25f);
        if (PlayerChild != null)
        {
            PlayerChild.GameObject.SetActive(false);
            Engine.Tweens.Pause(PlayerChild);
        }

        if (ParDie != null)
        {
            ParDie.GameObject.SetActive(true);
            ParDie.Stop(true);
            ParDie.Play();
        }

        yield return Wait.Seconds(1f);
        Run?.ShowContinues();
    }

    public IEnumerator WinGame()
    {
        yield return Wait.Seconds(2f);
        Run?.ShowRewardWin();
    }

    public void ResetGame()
    {
        // A win's or a loss's panel still waiting from the run that is left must not come up over
        // the next one.
        StopAllRoutines();
        isWon = false;
        BgConvert.instance.LoadResetBG();
        isStartGame = false;
        isRun = false;
        isContinues = false;
        idNoting = 0;
        typeBall = 0;
        if (PlayerChild != null)
        {
            Engine.Tweens.Kill(PlayerChild);
        }

        if (mrPlayer != null && lstMatBall.Count > 0)
        {
            mrPlayer.Material = lstMatBall[0].Copy();
        }

        Engine.Tweens.Kill(Transform);
        Transform.LocalPosition = Vector3.Zero;
        if (PlayerChild != null)
        {
            PlayerChild.GameObject.SetActive(true);
            PlayerChild.LocalEulerAngles = new Vector3(0, 0, 90);
        }

        CameraFollow.instance.ResetCamera();
        if (Trail != null)
        {
            if (lstColorTrail.Count > 0)
            {
                Trail.Gradient = lstColorTrail[0];
            }

            Trail.Clear();
        }
    }

    public void ReplayGame()
    {
        isStartGame = true;
        PlayerChild?.GameObject.SetActive(true);
    }

    public void ContinuesPlayer()
    {
        CameraFollow.instance.ResetCamContinues();
        isContinues = true;
        isStartGame = true;
        PlayerChild?.GameObject.SetActive(true);
        var failed = idNoting - 1;
        if (failed >= 0 && failed < lstNote.Count)
        {
            lstNote.Hide(failed);
        }
    }

    /// <summary>The last note's place on the track plus the win distance; infinity for a track of no notes.</summary>
    private static float EndOf(NoteTrack track)
    {
        var last = float.NegativeInfinity;
        for (var k = 0; k < track.Count; k++)
        {
            var note = track[k];
            if (note.typeBall != (int)NoteKind.WinMarker)
            {
                last = MathF.Max(last, note.ChartY);
            }
        }

        return float.IsFinite(last) ? last + TrackRules.WinRestDistance : float.PositiveInfinity;
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    protected override void Update()
    {
        if (!isStartGame)
        {
            return;
        }

        var controls = PlayerControls.Current;
        if ((Engine.Input.PointerPressed && !Canvas.PointerTakenByUi(Engine)) || controls.IsPressed(Engine.Input, ControlAction.Tap))
        {
            FirtsClickRun();
        }

        PlayDrag();
        PlaySteer(controls);
    }

    /// <summary>
    /// Steering by keys, d-pad or stick, each frame while the ball rolls: a key held starts the ball
    /// sideways at the keys' start speed and ramps it to their top speed; the stick sets a speed up
    /// to the top one by how far it is pushed. A drag in progress goes on from where the keys left the ball.
    /// </summary>
    public void PlaySteer(PlayerControls controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        var (direction, stick) = isRun ? controls.Steer(Engine.Input) : (0, 0f);
        if (direction == 0)
        {
            keyDirection = 0;
            keyHeld = 0f;
            return;
        }

        var dt = Time.DeltaTime;
        float travel;
        if (stick > 0f)
        {
            keyDirection = 0;
            keyHeld = 0f;
            travel = stick * TrackRules.KeySpeed * dt;
        }
        else
        {
            if (direction != keyDirection)
            {
                keyDirection = direction;
                keyHeld = 0f;
            }

            travel = PlayerControls.KeyTravel(keyHeld + dt) - PlayerControls.KeyTravel(keyHeld);
            keyHeld += dt;
        }

        var p = Transform.Position;
        var x = Math.Clamp(p.X + (direction * travel), -TrackEdge, TrackEdge);
        posDown -= (x - p.X) / DragGain;
        Transform.Position = p with { X = x };
    }

    protected override void FixedUpdate()
    {
        if (isRun)
        {
            var p = Transform.Position;
            Transform.Position = p with { Y = exactY.Advance(p.Y, SpeedLevel * Time.FixedDeltaTimeExact) };

            // A track whose win marker was never met (a note that never came into view, a marker
            // off the ball's way) still ends: the run is over once the ball has rolled past it.
            if (!isWon && isStartGame && Transform.Position.Y > endY)
            {
                Log.Info($"the ball passed the end of the track at y {endY:0} without meeting the win marker: the run ends there");
                CollWinGame();
                Run?.SaveResult();
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var note = other.GameObject.GetComponent<InfoBall>();
        if (note == null)
        {
            // Only notes judge the ball; anything else that reaches its trigger is scenery.
            return;
        }

        if (isWon)
        {
            // The run is won and over: a note the ball rolls through on its way out judges nothing,
            // or a cleared run would be lost too, its results and its reward panel both to come.
            return;
        }

        BallPool();
        if (note.CheckNotes(typeBall, Transform.LocalPosition.X))
        {
            Run?.ScoreUp();
            if (note.typeBall == (int)NoteKind.WinMarker)
            {
                // The run is over with the marker's point: its result is saved now, not when the
                // reward panel after it is closed.
                Run?.SaveResult();
            }

            idNoting++;
            if (idNoting % 10 == 0)
            {
                BgConvert.instance.ConvertBG();
            }
        }
        else
        {
            MUSICMANAGER.instance.MusicPause();
            AUDIOMANAGER.ins.ClipDie();
            StartRoutine(LoseGame());
        }
    }

    /// <summary>
    /// The trail and the hit bursts take the colours of the skin in use, keeping the scene's fades:
    /// a ball of any skin leaves a trail and bursts of its own colours.
    /// </summary>
    private void WearSkinColours()
    {
        for (var c = 0; c < lstMatBall.Count; c++)
        {
            var color = lstMatBall[c].Color;
            if (c < lstColorTrail.Count)
            {
                lstColorTrail[c] = Retint(lstColorTrail[c], color);
            }

            if (c < lstParHit.Count && lstParHit[c].ColorOverLifetime is { } burst)
            {
                lstParHit[c].ColorOverLifetime = Retint(burst, color);
            }
        }

        if (Trail != null && lstColorTrail.Count > 0)
        {
            Trail.Gradient = lstColorTrail[0];
        }
    }

    private static ColorGradient Retint(ColorGradient gradient, Color color)
    {
        var keys = new ColorKey[gradient.Keys.Count];
        for (var k = 0; k < keys.Length; k++)
        {
            var key = gradient.Keys[k];
            keys[k] = new ColorKey(key.Time, color.WithAlpha(key.Color.A));
        }

        return new ColorGradient(keys);
    }
}
