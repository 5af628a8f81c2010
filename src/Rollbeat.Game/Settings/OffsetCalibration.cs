using System.Globalization;
using System.Numerics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Settings;

/// <summary>
/// The calibration page of the settings: in the audio test a metronome plays and the player taps
/// along (a click on the pad, or any key); in the visual test the pad flashes in silence and the
/// player taps with the flashes. After <see cref="MinTaps"/> taps the robust middle of their
/// offsets, with its spread, can be saved: the audio offset for the output device in use, the
/// visual offset for the game.
/// </summary>
public sealed class OffsetCalibration : Component
{
    /// <summary>Taps needed before a result may be saved.</summary>
    public const int MinTaps = 16;

    /// <summary>The test stops counting after this many.</summary>
    public const int MaxTaps = 48;

    /// <summary>
    /// Taps scattered wider than this (seconds) were not with the beat: taps at random land on a
    /// spread of some 200 ms at this tempo, a steady player's within 40. Nothing to save then.
    /// </summary>
    public const double MaxSpread = 0.075;

    /// <summary>
    /// More than this share of taps stray means the player lost the beat and found it elsewhere
    /// (two tight groups): the larger group is no sure answer. A double tap now and then is fine.
    /// </summary>
    public const double MaxStrayShare = 0.25;

    /// <summary>Beats heard before taps count: time to fall in with the beat.</summary>
    public const int WarmUpBeats = 2;

    public AudioSource? auMetronome;
    public Image? Pad;
    public Image? PadFlash;
    public Label? txtTitle;
    public Label? txtHint;
    public Label? txtTaps;
    public Label? txtResult;
    public Label? txtSpread;
    public Label? txtDevice;
    public Button? ButtonSave;
    public List<Image> lstDots = [];
    public Color clDotOn = new(0.3f, 0.91f, 1f);
    public Color clDotOff = new(1f, 1f, 1f, 0.18f);
    public Color clDotDone = new(1f, 0.8f, 0.3f);

    /// <summary>The flash test (true) or the metronome test (false).</summary>
    public bool isVisual;

    /// <summary>The test is on: the beat runs and taps count.</summary>
    public bool isRunning;

    private readonly List<double> offsets = [];
    private AudioClip? clip;
    private double firstBeatAt;
    private int lastFlash;
    private long framesRead = -1;
    private double frameTapTime;

    /// <summary>Each counted tap's offset from its beat, in seconds, oldest first.</summary>
    public IReadOnlyList<double> Offsets => offsets;

    /// <summary>What the taps so far say.</summary>
    public TapEstimate Estimate => TapOffsets.Estimate(offsets);

    /// <summary>Enough taps, close enough together, for a result.</summary>
    public bool HasResult => offsets.Count >= MinTaps && Steady(Estimate);

    private static bool Steady(TapEstimate e) => e.Spread <= MaxSpread && e.LeftOut <= MaxStrayShare * (e.Used + e.LeftOut);

    /// <summary>Starts a test from nothing: the metronome from its first beat, or the flashes.</summary>
    public void StartTest(bool visual)
    {
        StopTest();
        isVisual = visual;
        offsets.Clear();
        framesRead = -1;
        isRunning = true;
        LabelText.Set(txtTitle, visual ? "VISUAL OFFSET" : "AUDIO OFFSET");
        LabelText.Set(txtHint, visual ? "Tap each time the circle flashes.\nClick the circle or press any key." : "Tap along with the clicks.\nClick the circle or press any key.");
        LabelText.Set(txtDevice, visual ? "SAVE keeps it for this screen" : "SAVE keeps it for " + AudioOutputInfo.Of(Engine).Label);
        firstBeatAt = Time.Now + (visual ? Metronome.Interval : 0);
        if (visual)
        {
            lastFlash = -1;
        }
        else
        {
            clip ??= Metronome.Build();
            var settings = PlayerSettings.instance;
            settings.IsCalibrating = true;

            if (auMetronome != null)
            {
                auMetronome.Clip = clip;
                auMetronome.Loop = true;
                auMetronome.Gain = PlayerSettings.instance.iSfxVolume / 100f;
                auMetronome.Play();

                // The same clock a run follows reads the metronome: what is measured here is what
                // the run will be moved by.
                Engine.AudioClock.Follow(auMetronome);
            }
        }

        Show();
    }

    /// <summary>Stops the beat; the taps stay until the next start.</summary>
    public void StopTest()
    {
        isRunning = false;
        if (auMetronome != null && ReferenceEquals(Engine.AudioClock.Source, auMetronome))
        {
            Engine.AudioClock.Release();
        }

        auMetronome?.Stop();
        PlayerSettings.instance.IsCalibrating = false;
    }

    /// <summary>One tap, at this frame's time.</summary>
    public void Tap()
    {
        if (!isRunning || offsets.Count >= MaxTaps)
        {
            return;
        }

        Pulse();
        if (Time.Now < firstBeatAt + ((WarmUpBeats - 0.5) * Metronome.Interval))
        {
            return;
        }

        // The metronome's beats sit on whole intervals of its clip (a loop keeps them there); the
        // flashes on whole intervals from the first one.
        offsets.Add(TapOffsets.FromNearestBeat(TapTime(), isVisual ? firstBeatAt : 0.0, Metronome.Interval));
        if (offsets.Count >= MaxTaps)
        {
            StopTest();
        }

        Show();
    }

    /// <summary>The estimate in whole milliseconds, within what the setting takes.</summary>
    public int ResultMs => Math.Clamp((int)Math.Round(Estimate.Offset * 1000.0), -DATAMANAGER.MaxOffsetMs, DATAMANAGER.MaxOffsetMs);

    /// <summary>Saves the result as the audio or visual offset; false when the taps give none.</summary>
    public bool Save()
    {
        if (!HasResult)
        {
            return false;
        }

        var settings = PlayerSettings.instance;

        if (isVisual)
        {
            settings.SetVisualOffset(ResultMs);
        }
        else
        {
            settings.SetAudioOffset(ResultMs);
        }

        StopTest();
        return true;
    }

    protected override void Update()
    {
        if (!isRunning)
        {
            return;
        }

        ReadClock();
        if (isVisual)
        {
            Flash();
        }

        if (TapKey(Engine.Input))
        {
            Tap();
        }
    }

    // Any key taps but Esc (it leaves) and the function keys (the window's own: full screen, the graph).
    private static bool TapKey(InputState input)
    {
        if (!input.AnyKeyPressed || input.IsKeyPressed(Key.Escape))
        {
            return false;
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            if (input.IsKeyPressed(k))
            {
                return false;
            }
        }

        return true;
    }

    protected override void OnDisable() => StopTest();

    // The tap happened some time during the frame that just ended: half of it, on average, before
    // the frame's clock was read.
    private double TapTime()
    {
        ReadClock();
        return frameTapTime;
    }

    // Once a frame, whichever asks first (a press on the pad comes through the canvas's update).
    private void ReadClock()
    {
        if (framesRead == Time.FrameCount)
        {
            return;
        }

        framesRead = Time.FrameCount;
        var clock = Engine.AudioClock;
        var song = auMetronome != null && ReferenceEquals(clock.Source, auMetronome) ? clock.Position : auMetronome?.Time ?? 0;
        frameTapTime = (isVisual ? Time.Now : song) - (Time.DeltaTime / 2.0);
    }

    private void Flash()
    {
        // The frame nearest each beat shows its flash.
        var beat = (int)Math.Floor((Time.Now + (Time.DeltaTime / 2.0) - firstBeatAt) / Metronome.Interval);
        if (beat <= lastFlash || beat < 0)
        {
            return;
        }

        lastFlash = beat;
        if (PadFlash != null)
        {
            PadFlash.KillTweens();
            PadFlash.Color = PadFlash.Color with { A = 1f };
            PadFlash.TweenAlpha(0f, 0.2f).SetEase(Ease.OutQuad);
        }
    }

    private void Pulse()
    {
        if (Pad == null)
        {
            return;
        }

        Pad.Transform.KillTweens();
        Pad.Transform.LocalScale = new Vector3(0.92f);
        Pad.Transform.TweenScale(1f, 0.18f).SetEase(Ease.OutBack);
    }

    private void Show()
    {
        // The dots fill up to the taps a result needs, then stay full and turn gold while the taps
        // give one; the count goes on to where the test stops.
        var n = offsets.Count;
        var on = HasResult ? clDotDone : clDotOn;
        for (var i = 0; i < lstDots.Count; i++)
        {
            lstDots[i].Color = i < n ? on : clDotOff;
        }

        var goal = n < MinTaps ? MinTaps : MaxTaps;
        LabelText.Set(txtTaps, "TAPS " + n.ToString(CultureInfo.InvariantCulture) + " / " + goal.ToString(CultureInfo.InvariantCulture));
        if (n < MinTaps)
        {
            LabelText.Set(txtResult, "--");
            LabelText.Set(txtSpread, n == 0 ? "Waiting for taps" : "Keep tapping");
        }
        else
        {
            var e = Estimate;
            var spread = "spread \u00b1" + Math.Round(e.Spread * 1000.0).ToString(CultureInfo.InvariantCulture) + " ms";
            var stray = e.LeftOut > 0 ? ", " + e.LeftOut.ToString(CultureInfo.InvariantCulture) + " stray" : string.Empty;
            if (!Steady(e))
            {
                LabelText.Set(txtResult, "--");
                LabelText.Set(txtSpread, spread + stray + (isRunning ? ": too uneven, keep with the beat" : ": too uneven, tap again"));
            }
            else
            {
                LabelText.Set(txtResult, SettingManager.FormatMs(ResultMs));
                LabelText.Set(txtSpread, spread + (stray.Length > 0 ? stray + " left out" : string.Empty));
            }
        }

        if (ButtonSave != null)
        {
            ButtonSave.Interactable = HasResult;
        }
    }
}
