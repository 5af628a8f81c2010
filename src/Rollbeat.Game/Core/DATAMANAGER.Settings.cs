using System.Globalization;
using System.Text;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Game.Core;

/// <summary>
/// The player's settings, saved beside the progress under keys of their own: volumes, the audio
/// offset of each output device, the visual offset, full screen, the frame-rate cap, the window
/// size and the shape cues. A setting never saved reads as its default.
/// </summary>
public sealed partial class DATAMANAGER
{
    public const string KEY_SETTING_MUSIC_VOLUME = "KEY_SETTING_MUSIC_VOLUME";
    public const string KEY_SETTING_SFX_VOLUME = "KEY_SETTING_SFX_VOLUME";
    public const string KEY_SETTING_AUDIO_OFFSET = "KEY_SETTING_AUDIO_OFFSET_";
    public const string KEY_SETTING_VISUAL_OFFSET = "KEY_SETTING_VISUAL_OFFSET";
    public const string KEY_SETTING_FULLSCREEN = "KEY_SETTING_FULLSCREEN";
    public const string KEY_SETTING_FPS = "KEY_SETTING_FPS";
    public const string KEY_SETTING_WINDOW_W = "KEY_SETTING_WINDOW_W";
    public const string KEY_SETTING_WINDOW_H = "KEY_SETTING_WINDOW_H";
    public const string KEY_SETTING_SHAPES = "KEY_SETTING_SHAPES";

    /// <summary>The most either offset may be, either way, in milliseconds.</summary>
    public const int MaxOffsetMs = 300;

    /// <summary>The frame-rate cap of a store that never saved one: the game's own target.</summary>
    public const int DefaultFrameRate = 120;

    /// <summary>The caps a player may choose; 0 is none.</summary>
    public static readonly int[] FrameRateChoices = [60, 120, 144, 0];

    // Saved for "no cap", since a missing key reads as 0.
    private const int UncappedSaved = -1;

    private const int MinWindowWidth = 180;
    private const int MinWindowHeight = 320;
    private const int MaxWindowSide = 16384;

    /// <summary>The store key of an output device's audio offset: a short stable hash of its name.</summary>
    public static string AudioOffsetKey(string deviceName) => KEY_SETTING_AUDIO_OFFSET + Fnv1a(deviceName ?? string.Empty).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>Read before the window opens: the size, full screen and cap it was left with.</summary>
    public static SavedWindow ReadSavedWindow(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var w = store.GetInt(KEY_SETTING_WINDOW_W);
        var h = store.GetInt(KEY_SETTING_WINDOW_H);
        var sane = w is >= MinWindowWidth and <= MaxWindowSide && h is >= MinWindowHeight and <= MaxWindowSide;
        return new SavedWindow(sane ? w : 0, sane ? h : 0, store.GetInt(KEY_SETTING_FULLSCREEN) == 1);
    }

    /// <summary>Music volume in percent, 100 when never set.</summary>
    public int GetSetting_MusicVolume() => Percent(KEY_SETTING_MUSIC_VOLUME);

    public void SetSetting_MusicVolume(int percent) => Store.SetInt(KEY_SETTING_MUSIC_VOLUME, Math.Clamp(percent, 0, 100));

    /// <summary>Effects volume in percent, 100 when never set.</summary>
    public int GetSetting_SfxVolume() => Percent(KEY_SETTING_SFX_VOLUME);

    public void SetSetting_SfxVolume(int percent) => Store.SetInt(KEY_SETTING_SFX_VOLUME, Math.Clamp(percent, 0, 100));

    /// <summary>The audio offset of an output device in milliseconds: how late its sound reaches the player.</summary>
    public int GetSetting_AudioOffset(string deviceName) => ClampOffset(Store.GetInt(AudioOffsetKey(deviceName)));

    public void SetSetting_AudioOffset(string deviceName, int ms) => Store.SetInt(AudioOffsetKey(deviceName), ClampOffset(ms));

    /// <summary>The visual offset in milliseconds: how late the picture reaches the player.</summary>
    public int GetSetting_VisualOffset() => ClampOffset(Store.GetInt(KEY_SETTING_VISUAL_OFFSET));

    public void SetSetting_VisualOffset(int ms) => Store.SetInt(KEY_SETTING_VISUAL_OFFSET, ClampOffset(ms));

    public bool GetSetting_Fullscreen() => Store.GetInt(KEY_SETTING_FULLSCREEN) == 1;

    public void SetSetting_Fullscreen(bool on) => Store.SetInt(KEY_SETTING_FULLSCREEN, on ? 1 : 0);

    /// <summary>The frame-rate cap: one of <see cref="FrameRateChoices"/> (0 for none), the game's own when never set.</summary>
    public int GetSetting_FrameRate()
    {
        var saved = Store.GetInt(KEY_SETTING_FPS);
        if (saved == UncappedSaved)
        {
            return 0;
        }

        return Array.IndexOf(FrameRateChoices, saved) >= 0 && saved > 0 ? saved : DefaultFrameRate;
    }

    public void SetSetting_FrameRate(int fps)
    {
        if (Array.IndexOf(FrameRateChoices, fps) < 0)
        {
            return;
        }

        Store.SetInt(KEY_SETTING_FPS, fps == 0 ? UncappedSaved : fps);
    }

    public void SetSetting_WindowSize(int width, int height)
    {
        if (width is < MinWindowWidth or > MaxWindowSide || height is < MinWindowHeight or > MaxWindowSide)
        {
            return;
        }

        Store.SetInt(KEY_SETTING_WINDOW_W, width);
        Store.SetInt(KEY_SETTING_WINDOW_H, height);
    }

    public bool GetSetting_Shapes() => Store.GetInt(KEY_SETTING_SHAPES) == 1;

    public void SetSetting_Shapes(bool on) => Store.SetInt(KEY_SETTING_SHAPES, on ? 1 : 0);

    private static int ClampOffset(int ms) => Math.Clamp(ms, -MaxOffsetMs, MaxOffsetMs);

    private static uint Fnv1a(string text)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash = unchecked((hash ^ b) * 16777619u);
        }

        return hash;
    }

    private int Percent(string key) => Store.HasKey(key) ? Math.Clamp(Store.GetInt(key), 0, 100) : 100;
}
