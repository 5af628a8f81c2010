using System.Globalization;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Settings;

/// <summary>
/// The settings panel: the effects and music switches (not saved; they also mute), the volume
/// sliders, the audio and visual offsets with their calibration page, full screen, the frame-rate
/// cap and the shape cues (saved, through <see cref="PlayerSettings"/>), and the help and credits pages.
/// </summary>
public sealed class SettingManager : Component
{
    /// <summary>Milliseconds one press of an offset's minus or plus moves it.</summary>
    public const int OffsetStep = 5;

    public static SettingManager instance => Managers.Require<SettingManager>();

    public GameObject? HELP;
    public GameObject? CREDIT;
    public GameObject? SETTINGON;
    public GameObject? CALIBRATE;
    public bool isOnMusic = true;
    public bool isOnSFX = true;

    public Slider? sliderMusic;
    public Slider? sliderSFX;
    public Label? txtMusicVolume;
    public Label? txtSFXVolume;
    public Label? txtAudioOffset;
    public Label? txtVisualOffset;
    public Label? txtDevice;
    public Label? txtFullscreen;
    public Image? imgFullscreen;
    public Label? txtShapes;
    public Image? imgShapes;
    public List<Image> lstFrameRate = [];
    public List<Image> lstShapePreview = [];
    public Sprite? sprOn;
    public Sprite? sprOff;
    public Sprite? sprChipOn;
    public Sprite? sprChipOff;
    public OffsetCalibration? calibration;

    private string? labelShown;
    private int offsetShown;

    /// <summary>An offset as the panel writes it: "+40 ms", "0 ms", "-15 ms".</summary>
    public static string FormatMs(int ms) => (ms > 0 ? "+" : string.Empty) + ms.ToString(CultureInfo.InvariantCulture) + " ms";

    /// <summary>The audio offset and the output it is kept for, as the system names it to people.</summary>
    private void ShowOutput(int offset)
    {
        labelShown = AudioOutputInfo.Of(Engine).Label;
        offsetShown = offset;
        LabelText.Set(txtDevice, "for " + labelShown);
        LabelText.Set(txtAudioOffset, FormatMs(offset));
    }

    /// <summary>Puts every control where the saved settings are (the panel is opening).</summary>
    public void RefreshSettings()
    {
        var settings = Managers.Find<PlayerSettings>();
        if (settings == null)
        {
            return;
        }

        AudioOutputInfo.Of(Engine).Refresh(Engine);
        if (sliderMusic != null)
        {
            sliderMusic.Value = settings.iMusicVolume / 100f;
        }

        if (sliderSFX != null)
        {
            sliderSFX.Value = settings.iSfxVolume / 100f;
        }

        LabelText.Set(txtMusicVolume, Percent(settings.iMusicVolume));
        LabelText.Set(txtSFXVolume, Percent(settings.iSfxVolume));
        ShowOutput(settings.iAudioOffset);
        LabelText.Set(txtVisualOffset, FormatMs(settings.iVisualOffset));
        ShowSwitch(txtFullscreen, imgFullscreen, settings.isFullscreen);
        ShowSwitch(txtShapes, imgShapes, settings.isShapeCues);
        foreach (var preview in lstShapePreview)
        {
            preview.GameObject.SetActive(settings.isShapeCues);
        }

        for (var i = 0; i < lstFrameRate.Count && i < DATAMANAGER.FrameRateChoices.Length; i++)
        {
            lstFrameRate[i].Sprite = DATAMANAGER.FrameRateChoices[i] == settings.iFrameRate ? sprChipOn : sprChipOff;
        }
    }

    /// <summary>The music slider moved.</summary>
    public void SliderMusic_Changed()
    {
        if (sliderMusic != null)
        {
            PlayerSettings.instance.SetMusicVolume((int)Math.Round(sliderMusic.Value * 100f));
            LabelText.Set(txtMusicVolume, Percent(PlayerSettings.instance.iMusicVolume));
        }
    }

    /// <summary>The effects slider moved.</summary>
    public void SliderSFX_Changed()
    {
        if (sliderSFX != null)
        {
            PlayerSettings.instance.SetSfxVolume((int)Math.Round(sliderSFX.Value * 100f));
            LabelText.Set(txtSFXVolume, Percent(PlayerSettings.instance.iSfxVolume));
        }
    }

    /// <summary>The effects slider let go: a click at the new level.</summary>
    public void SliderSFX_Release() => AUDIOMANAGER.ins.ClipClick();

    public void ButtonAudioOffset(int delta)
    {
        AUDIOMANAGER.ins.ClipClick();
        var settings = PlayerSettings.instance;
        settings.SetAudioOffset(settings.iAudioOffset + delta);
        ShowOutput(settings.iAudioOffset);
    }

    public void ButtonVisualOffset(int delta)
    {
        AUDIOMANAGER.ins.ClipClick();
        var settings = PlayerSettings.instance;
        settings.SetVisualOffset(settings.iVisualOffset + delta);
        LabelText.Set(txtVisualOffset, FormatMs(settings.iVisualOffset));
    }

    /// <summary>Opens the calibration page on the metronome test.</summary>
    public void ButtonCalibrateAudio() => Calibrate(false);

    /// <summary>Opens the calibration page on the flash test.</summary>
    public void ButtonCalibrateVisual() => Calibrate(true);

    /// <summary>Back from the calibration page, saving nothing.</summary>
    public void ButtonCalibrateHide()
    {
        calibration?.StopTest();
        Pages(SETTINGON, true, CALIBRATE, false);
        RefreshSettings();
    }

    /// <summary>The calibration page's save: the result becomes the offset, and back to the settings.</summary>
    public void ButtonCalibrateSave()
    {
        if (calibration == null || !calibration.Save())
        {
            return;
        }

        Pages(SETTINGON, true, CALIBRATE, false);
        RefreshSettings();
    }

    /// <summary>The calibration page's again: the taps so far are dropped and the test starts over.</summary>
    public void ButtonCalibrateAgain()
    {
        AUDIOMANAGER.ins.ClipClick();
        calibration?.StartTest(calibration.isVisual);
    }

    public void ButtonFullscreen()
    {
        AUDIOMANAGER.ins.ClipClick();
        var settings = PlayerSettings.instance;
        settings.SetFullscreen(!settings.isFullscreen);
        ShowSwitch(txtFullscreen, imgFullscreen, settings.isFullscreen);
    }

    /// <summary>Chooses a frame-rate cap: 60, 120, 144 or 0 (none).</summary>
    public void ButtonFrameRate(int fps)
    {
        AUDIOMANAGER.ins.ClipClick();
        PlayerSettings.instance.SetFrameRate(fps);
        RefreshSettings();
    }

    public void ButtonShapes()
    {
        AUDIOMANAGER.ins.ClipClick();
        var settings = PlayerSettings.instance;
        settings.SetShapeCues(!settings.isShapeCues);
        RefreshSettings();
    }

    public void ButtonSFX(Label? txtSFX)
    {
        isOnSFX = !isOnSFX;
        AUDIOMANAGER.ins.SettingSFX();
        if (!isOnSFX)
        {
            LabelText.Set(txtSFX, "Off");
        }
        else
        {
            AUDIOMANAGER.ins.ClipClick();
            LabelText.Set(txtSFX, "On");
        }
    }

    public void ButtonMusic(Label? txtMusic)
    {
        var wasOn = isOnMusic;
        isOnMusic = !isOnMusic;
        LabelText.Set(txtMusic, wasOn ? "Off" : "On");
        MUSICMANAGER.instance.SetMute(!isOnMusic);
        AUDIOMANAGER.ins.ClipClick();
    }

    public void ButtonHelp() => Pages(SETTINGON, false, HELP, true);

    public void ButtonHelpHide() => Pages(SETTINGON, true, HELP, false);

    public void ButtonCreadit() => Pages(SETTINGON, false, CREDIT, true);

    public void ButtonCreditHide() => Pages(SETTINGON, true, CREDIT, false);

    protected override void Awake()
    {
        Managers.Register(this);
    }

    private static string Percent(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";

    private void ShowSwitch(Label? label, Image? picture, bool on)
    {
        LabelText.Set(label, on ? "On" : "Off");
        if (picture != null)
        {
            picture.Sprite = on ? sprOn : sprOff;
        }
    }

    private void Calibrate(bool visual)
    {
        Pages(SETTINGON, false, CALIBRATE, true);
        calibration?.StartTest(visual);
    }

    protected override void OnDisable() => calibration?.StopTest();

    // Esc steps back: out of a page, then out of the panel.
    protected override void Update()
    {
        var panel = SETTINGON?.Transform.Parent?.GameObject;
        if (panel == null || !panel.ActiveInHierarchy)
        {
            return;
        }

        // The window's own key may switch full screen while the panel is open.
        if (Managers.Find<PlayerSettings>() is { } settings && txtFullscreen != null && (txtFullscreen.Text == "On") != settings.isFullscreen)
        {
            ShowSwitch(txtFullscreen, imgFullscreen, settings.isFullscreen);
        }

        // The system may name the output, or the sound move to another one with its own offset,
        // while the panel is open.
        var label = AudioOutputInfo.Of(Engine).Label;
        if (Managers.Find<PlayerSettings>() is { } moved && (!ReferenceEquals(label, labelShown) || moved.iAudioOffset != offsetShown))
        {
            ShowOutput(moved.iAudioOffset);
        }

        if (!Engine.Input.IsKeyPressed(Rollbeat.Engine.Input.Key.Escape))
        {
            return;
        }

        if (CALIBRATE is { ActiveSelf: true })
        {
            ButtonCalibrateHide();
        }
        else if (HELP is { ActiveSelf: true })
        {
            ButtonHelpHide();
        }
        else if (CREDIT is { ActiveSelf: true })
        {
            ButtonCreditHide();
        }
        else if (Managers.Find<ControlsPanel>() is { CONTROLS.ActiveSelf: true } controls)
        {
            controls.Escape();
        }
        else
        {
            AUDIOMANAGER.ins.ClipClick();
            panel.SetActive(false);
        }
    }

    private static void Pages(GameObject? first, bool firstOn, GameObject? then, bool thenOn)
    {
        first?.SetActive(firstOn);
        AUDIOMANAGER.ins.ClipClick();
        then?.SetActive(thenOn);
    }
}
