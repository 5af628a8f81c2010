using System.Numerics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Platform;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Settings;

/// <summary>
/// The player's settings while the game runs: read from the store as soon as it is open, put to
/// work (volumes on the two sources, the offsets on the run's clock, the frame-rate cap, full
/// screen, shape cues), and saved at each change. It also keeps the window's size and full-screen
/// state when the player changes them by other means (resizing, F11), and takes up the audio
/// offset of another output device when the sound moves to one.
/// </summary>
public sealed class PlayerSettings : Component
{
    /// <summary>Seconds a new window size must hold before it is saved (a resize is a stream of sizes).</summary>
    public const float WindowSaveDelay = 0.5f;

    public static PlayerSettings instance => Managers.Require<PlayerSettings>();

    /// <summary>The music player's source and the effects player's source (set in the scene).</summary>
    public AudioSource? MUSIC;
    public AudioSource? SFX;

    public int iMusicVolume = 100;
    public int iSfxVolume = 100;
    public int iAudioOffset;
    public int iVisualOffset;
    public bool isFullscreen;
    public int iFrameRate = DATAMANAGER.DefaultFrameRate;
    public bool isShapeCues;

    /// <summary>The output device the audio offset belongs to.</summary>
    public string deviceName = AudioOutputInfo.DefaultName;

    private int deviceChanges = -1;
    private bool calibrating;
    private Vector2 sizeSeen;
    private float sizeHeld;
    private Vector2 sizeSaved;

    /// <summary>
    /// Seconds added to the music's position to give the run's clock: the picture's lateness ahead,
    /// the sound's lateness back, so that what is seen meets what is heard.
    /// </summary>
    public double ClockOffsetSeconds => (iVisualOffset - iAudioOffset) / 1000.0;

    /// <summary>Shape cues are on for the scene's notes and ball (false before the settings are read).</summary>
    public static bool ShapeCuesOn => Managers.Find<PlayerSettings>() is { isShapeCues: true };

    /// <summary>The music is silenced while a calibration's metronome plays.</summary>
    public bool IsCalibrating
    {
        get => calibrating;
        set
        {
            calibrating = value;
            ApplyVolumes();
        }
    }

    public void SetMusicVolume(int percent)
    {
        iMusicVolume = Math.Clamp(percent, 0, 100);
        DATAMANAGER.instance.SetSetting_MusicVolume(iMusicVolume);
        ApplyVolumes();
    }

    public void SetSfxVolume(int percent)
    {
        iSfxVolume = Math.Clamp(percent, 0, 100);
        DATAMANAGER.instance.SetSetting_SfxVolume(iSfxVolume);
        ApplyVolumes();
    }

    /// <summary>Sets the audio offset of the output in use now, in milliseconds (clamped to ±300).</summary>
    public void SetAudioOffset(int ms)
    {
        iAudioOffset = Math.Clamp(ms, -DATAMANAGER.MaxOffsetMs, DATAMANAGER.MaxOffsetMs);
        DATAMANAGER.instance.SetSetting_AudioOffset(deviceName, iAudioOffset);
        ApplyClock();
    }

    public void SetVisualOffset(int ms)
    {
        iVisualOffset = Math.Clamp(ms, -DATAMANAGER.MaxOffsetMs, DATAMANAGER.MaxOffsetMs);
        DATAMANAGER.instance.SetSetting_VisualOffset(iVisualOffset);
        ApplyClock();
    }

    public void SetFullscreen(bool on)
    {
        isFullscreen = on;
        DATAMANAGER.instance.SetSetting_Fullscreen(on);
        DisplayState.Of(Engine).RequestFullscreen(on);
    }

    /// <summary>One of 60, 120, 144 or 0 (no cap); anything else is ignored.</summary>
    public void SetFrameRate(int fps)
    {
        if (Array.IndexOf(DATAMANAGER.FrameRateChoices, fps) < 0)
        {
            return;
        }

        iFrameRate = fps;
        DATAMANAGER.instance.SetSetting_FrameRate(fps);
        Engine.TargetFrameRate = fps;
    }

    public void SetShapeCues(bool on)
    {
        isShapeCues = on;
        DATAMANAGER.instance.SetSetting_Shapes(on);
    }

    /// <summary>Reads every setting again and puts it to work.</summary>
    public void Load()
    {
        var data = DATAMANAGER.instance;

        iMusicVolume = data.GetSetting_MusicVolume();
        iSfxVolume = data.GetSetting_SfxVolume();
        deviceName = AudioOutputInfo.Of(Engine).DeviceName;
        iAudioOffset = data.GetSetting_AudioOffset(deviceName);
        iVisualOffset = data.GetSetting_VisualOffset();
        isFullscreen = data.GetSetting_Fullscreen();
        iFrameRate = data.GetSetting_FrameRate();
        isShapeCues = data.GetSetting_Shapes();
        ApplyVolumes();
        ApplyClock();
        Engine.TargetFrameRate = iFrameRate;

        // The program opened the window as it was left, or as its command line asked: that stands.
        var display = DisplayState.Of(Engine);
        if (display.HasWindow)
        {
            isFullscreen = display.IsFullscreen;
        }

        sizeSeen = sizeSaved = display.WindowedSize;
    }

    /// <summary>The sliders' volumes on the two sources (the music silent while calibrating).</summary>
    public void ApplyVolumes()
    {
        if (MUSIC != null)
        {
            MUSIC.Gain = calibrating ? 0f : iMusicVolume / 100f;
        }

        if (SFX != null)
        {
            SFX.Gain = iSfxVolume / 100f;
        }
    }

    /// <summary>The offsets on the clock the run's steps follow.</summary>
    public void ApplyClock() => Engine.AudioClock.Offset = ClockOffsetSeconds;

    protected override void Awake()
    {
        Managers.Register(this);

        var output = AudioOutputInfo.Of(Engine);
        deviceChanges = output.Changes;
        Load();
        output.Refresh(Engine);
    }

    protected override void Update()
    {
        var output = AudioOutputInfo.Of(Engine);
        if (output.Changes != deviceChanges)
        {
            // The sound went to another output: its own offset now moves the clock.
            deviceChanges = output.Changes;
            deviceName = output.DeviceName;
            iAudioOffset = DATAMANAGER.instance.GetSetting_AudioOffset(deviceName);
            ApplyClock();
        }

        var display = DisplayState.Of(Engine);
        if (display.IsFullscreen != isFullscreen && display.HasWindow)
        {
            // Switched by the window's own key: remembered all the same.
            isFullscreen = display.IsFullscreen;
            DATAMANAGER.instance.SetSetting_Fullscreen(isFullscreen);
        }

        KeepWindowSize(display);
    }

    private void KeepWindowSize(DisplayState display)
    {
        var size = display.WindowedSize;
        if (!display.HasWindow || display.IsFullscreen)
        {
            return;
        }

        if (size != sizeSeen)
        {
            sizeSeen = size;
            sizeHeld = 0f;
            return;
        }

        if (size == sizeSaved)
        {
            return;
        }

        sizeHeld += Time.DeltaTime;
        if (sizeHeld >= WindowSaveDelay)
        {
            sizeSaved = size;
            DATAMANAGER.instance.SetSetting_WindowSize((int)MathF.Round(size.X), (int)MathF.Round(size.Y));
        }
    }
}
