using System.Collections;
using System.Globalization;
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Pause;

/// <summary>
/// Pause during a run: Esc, P (or the keys and pad button bound to pause), the pause button, the
/// window losing the focus or being minimised or hidden hold the whole
/// game (ball, camera, notes, tweens and music) under a panel with resume, restart and home.
/// Resume counts 3-2-1 and the run goes on exactly where it stopped. Lives on a canvas that runs
/// while the game is paused.
/// </summary>
public sealed class PAUSEMANAGER : Component
{
    /// <summary>Seconds each number of the resume countdown stays.</summary>
    public const float CountStep = 1f;

    public static PAUSEMANAGER instance => Managers.Require<PAUSEMANAGER>();

    public GameObject? PAUSE;
    public Image? PauseDim;
    public Transform? PAUSE_SCALE;
    public Label? txtSongPause;
    public GameObject? COUNTDOWN;
    public Label? txtCountdown;
    public Image? CountRing;
    public GameObject? ButtonPause;

    /// <summary>The line under the panel's buttons naming the keys that resume.</summary>
    public Label? txtKeysPause;

    /// <summary>The game is held: the panel is up or the countdown runs.</summary>
    public bool isPaused;

    /// <summary>The resume countdown runs.</summary>
    public bool isCounting;

    /// <summary>A focus loss pauses a rolling run (and stops a resume's countdown).</summary>
    public bool isPauseOnFocusLoss = true;

    private bool musicHeld;
    private bool rollingAtPause;
    private bool leaving;
    private Routine? countdown;

    /// <summary>Times the game was paused since the scene was built (tests and the log read it).</summary>
    public int Pauses { get; private set; }

    /// <summary>A run is on the gameplay screen with nothing over it: armed for a tap, or rolling.</summary>
    public static bool CanPause(GameEngine engine)
    {
        var gm = Managers.Find<GAMEPLAYMANAGER>();
        var ball = Managers.Find<PlayerController>();
        if (engine.Overlay != null || gm == null || ball == null || !gm.GameObject.ActiveInHierarchy || !PlayerController.isStartGame)
        {
            return false;
        }

        return !IsUp(gm.CONTINUES) && !IsUp(gm.REWARDWIN) && !IsUp(gm.ENDGAME) && !IsUp(gm.LOADGAMEPLAY?.GameObject);
    }

    /// <summary>The ball is rolling (not waiting for a tap).</summary>
    public static bool IsRolling => PlayerController.isStartGame && Managers.Find<PlayerController>() is { isRun: true };

    /// <summary>Holds the game and shows the panel; nothing happens when no run can pause.</summary>
    public void PauseGame()
    {
        if (isPaused || leaving || !CanPause(Engine))
        {
            return;
        }

        isPaused = true;
        rollingAtPause = IsRolling;
        Pauses++;
        Engine.Pause();
        HoldMusic();
        ShowButton(false);
        ShowPanel();
    }

    /// <summary>The resume button: the panel goes and 3-2-1 counts before the run goes on.</summary>
    public void ButtonResume_Click()
    {
        if (!isPaused || isCounting)
        {
            return;
        }

        AUDIOMANAGER.ins.ClipClick();
        HidePanel();
        if (!rollingAtPause)
        {
            // Nothing was moving (the run waits for its tap): no need to count.
            Resume();
            return;
        }

        isCounting = true;
        countdown = StartRoutine(CountDown());
    }

    /// <summary>The restart button: the run starts again from its first note.</summary>
    public void ButtonRestart_Click()
    {
        if (!Leave())
        {
            return;
        }

        Cover(() =>
        {
            GAMEPLAYMANAGER.instance.ResetDataGame();
            PlayerController.instance.ResetGame();
            SPAWNLEVEL.instance.RestartMap();
            var cover = GAMEPLAYMANAGER.instance.LOADGAMEPLAY;
            if (cover == null)
            {
                Ready();
                return;
            }

            cover.TweenAlpha(0f, 0.3f).OnComplete(() =>
            {
                cover.GameObject.SetActive(false);
                Ready();
            });
        });

        void Ready()
        {
            PlayerController.instance.ReplayGame();
            leaving = false;
        }
    }

    /// <summary>The home button: the track goes and the menu comes back, as from the results.</summary>
    public void ButtonHome_Click()
    {
        if (!Leave())
        {
            return;
        }

        Cover(() =>
        {
            SPAWNLEVEL.instance.DestroyMap();
            PlayerController.instance.ResetGame();
            GAMEPLAYMANAGER.instance.ResetDataGame();
            GAMEPLAYMANAGER.instance.ShowLoadBackHome();
            leaving = false;
        });
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var key = input.IsKeyPressed(Key.Escape) || Settings.PlayerControls.Current.IsPressed(input, Settings.ControlAction.Pause);

        // Minimised or hidden, the run cannot be seen: the same as a lost focus.
        var away = isPauseOnFocusLoss && (input.FocusLost || input.WentHidden || !input.IsShown);
        if (!isPaused)
        {
            var can = CanPause(Engine) && !leaving;
            ShowButton(can);
            if (can && (key || (away && IsRolling)))
            {
                Log.Info(key ? "run paused by a key" : input.FocusLost ? "run paused: the window lost the focus" : "run paused: the window was minimised or hidden");
                PauseGame();
            }

            return;
        }

        ShowButton(false);
        if (isCounting && (key || away))
        {
            // Not ready after all: back to the panel, the game still held.
            countdown?.Stop();
            isCounting = false;
            COUNTDOWN?.SetActive(false);
            ShowPanel();
        }
        else if (!isCounting && key)
        {
            ButtonResume_Click();
        }
    }

    private static bool IsUp(GameObject? go) => go != null && go.ActiveInHierarchy;

    private IEnumerator CountDown()
    {
        COUNTDOWN?.SetActive(true);
        for (var n = 3; n >= 1; n--)
        {
            LabelText.Set(txtCountdown, n.ToString(CultureInfo.InvariantCulture));
            if (txtCountdown != null)
            {
                txtCountdown.Transform.KillTweens();
                txtCountdown.Transform.LocalScale = new Vector3(1.6f);
                txtCountdown.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
            }

            if (CountRing != null)
            {
                CountRing.KillTweens();
                CountRing.FillAmount = 0f;
                CountRing.TweenFill(1f, CountStep).SetEase(Ease.Linear);
            }

            AUDIOMANAGER.ins.ClipCount();
            yield return Wait.Seconds(CountStep);
        }

        COUNTDOWN?.SetActive(false);
        Resume();
    }

    private void Resume()
    {
        isCounting = false;
        isPaused = false;
        ReleaseMusic();
        Engine.Resume();
    }

    private void ShowPanel()
    {
        if (PAUSE == null)
        {
            return;
        }

        var record = Managers.Find<GAMEPLAYMANAGER>() is { } gm && gm.idLevel - 1 >= 0 && gm.idLevel - 1 < DATAMANAGER.listLevels.Count ? DATAMANAGER.listLevels[gm.idLevel - 1] : null;
        LabelText.Set(txtSongPause, record?.nameLevel ?? string.Empty);
        var controls = Settings.PlayerControls.Current;
        LabelText.Set(txtKeysPause, "Esc, " + controls.KeysText(Settings.ControlAction.Pause) + " or " + Settings.PlayerControls.PadName(controls.PadOf(Settings.ControlAction.Pause)) + " to resume");
        PAUSE.SetActive(true);
        if (PauseDim != null)
        {
            PauseDim.KillTweens();
            PauseDim.Color = PauseDim.Color with { A = 0f };
            PauseDim.TweenAlpha(0.72f, 0.2f);
        }

        if (PAUSE_SCALE != null)
        {
            PAUSE_SCALE.KillTweens();
            PAUSE_SCALE.LocalScale = new Vector3(0.8f);
            PAUSE_SCALE.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        }
    }

    private void HidePanel()
    {
        if (PAUSE_SCALE != null)
        {
            PAUSE_SCALE.KillTweens();
            PAUSE_SCALE.TweenScale(0.85f, 0.12f);
        }

        if (PauseDim != null)
        {
            PauseDim.KillTweens();
            PauseDim.TweenAlpha(0f, 0.12f).OnComplete(() => PAUSE?.SetActive(false));
        }
        else
        {
            PAUSE?.SetActive(false);
        }
    }

    private void ShowButton(bool shown)
    {
        if (ButtonPause != null && ButtonPause.ActiveSelf != shown)
        {
            ButtonPause.SetActive(shown);
            if (shown)
            {
                ButtonPause.Transform.KillTweens();
                ButtonPause.Transform.LocalScale = new Vector3(0.6f);
                ButtonPause.Transform.TweenScale(1f, 0.2f).SetEase(Ease.OutBack);
            }
        }
    }

    // The music pauses with the game only when it plays: after a miss it is already paused and
    // the continue's tap resumes it. The run's clock holds its steps with it and carries on from
    // exactly where both stopped.
    private void HoldMusic()
    {
        var source = MUSICMANAGER.instance.auSource;
        musicHeld = source is { IsPlaying: true };
        if (!musicHeld)
        {
            return;
        }

        if (ReferenceEquals(Engine.AudioClock.Source, source))
        {
            Engine.AudioClock.Pause();
        }
        else
        {
            source!.Pause();
        }
    }

    private void ReleaseMusic()
    {
        if (musicHeld)
        {
            if (Engine.AudioClock.IsHeld)
            {
                Engine.AudioClock.Resume();
            }
            else
            {
                MUSICMANAGER.instance.auSource?.UnPause();
            }
        }

        musicHeld = false;
    }

    // Restart and home: the hold ends at once, and the run is stopped instead of going on.
    private bool Leave()
    {
        if (!isPaused)
        {
            return false;
        }

        AUDIOMANAGER.ins.ClipClick();
        EndHold();
        StopRun();
        return true;
    }

    private void EndHold()
    {
        countdown?.Stop();
        isCounting = false;
        isPaused = false;
        musicHeld = false;
        leaving = true;
        COUNTDOWN?.SetActive(false);
        PAUSE?.SetActive(false);
        Engine.Resume();
    }

    private static void StopRun()
    {
        PlayerController.isStartGame = false;
        if (Managers.Find<PlayerController>() is { } ball)
        {
            ball.isRun = false;
        }

        if (Managers.Find<CameraFollow>() is { } cam)
        {
            cam.isCameraRun = false;
        }

        MUSICMANAGER.instance.RestartMusic();
    }

    // The gameplay screen's cover fades in, then the change happens behind it.
    private static void Cover(Action behind)
    {
        var cover = GAMEPLAYMANAGER.instance.LOADGAMEPLAY;
        if (cover == null)
        {
            behind();
            return;
        }

        cover.GameObject.SetActive(true);
        cover.KillTweens();
        cover.Color = cover.Color with { A = 0f };
        cover.TweenAlpha(1f, 0.3f).OnComplete(behind);
    }
}
