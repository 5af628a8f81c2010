/*
 * Flips the effects and music switches and moves between the settings, help and credits pages.
 * Both switches start on and live only in this component's fields, with the button's own label
 * passed in to be rewritten. The four page buttons all go through Pages, which hides one object
 * and shows another.
 */
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Menus;

/// <summary>The settings panel: the effects and music switches (not saved), and the help and credits pages.</summary>
public sealed class SettingManager : Component
{
    public static SettingManager? instance;

    public GameObject? HELP;
    public GameObject? CREDIT;
    public GameObject? SETTINGON;
    public bool isOnMusic = true;
    public bool isOnSFX = true;

    public void ButtonSFX(Label? txtSFX)
    {
        isOnSFX = !isOnSFX;
        AUDIOMANAGER.ins?.SettingSFX();
        // The click sounds here only when effects have just been switched on, after SettingSFX has
        // run; switching them off makes no click.
        if (!isOnSFX)
        {
            LabelText.Set(txtSFX, "Off");
        }
        else
        {
            AUDIOMANAGER.ins?.ClipClick();
            LabelText.Set(txtSFX, "On");
        }
    }

    public void ButtonMusic(Label? txtMusic)
    {
        var wasOn = isOnMusic;
        isOnMusic = !isOnMusic;
        LabelText.Set(txtMusic, wasOn ? "Off" : "On");
        AUDIOMANAGER.ins?.ClipClick();
    }

    public void ButtonHelp() => Pages(SETTINGON, false, HELP, true);

    public void ButtonHelpHide() => Pages(SETTINGON, true, HELP, false);

    public void ButtonCreadit() => Pages(SETTINGON, false, CREDIT, true);

    public void ButtonCreditHide() => Pages(SETTINGON, true, CREDIT, false);

    protected override void Awake()
    {
        if (Instances.IsEmpty(instance, this))
        {
            instance = this;
        }
    }

    /// <summary>
    /// Showing and hiding are passed as separate flags so that one order of steps, first object,
    /// click, second object, serves both opening and closing a page.
    /// </summary>
    private static void Pages(GameObject? first, bool firstOn, GameObject? then, bool thenOn)
    {
        first?.SetActive(firstOn);
        AUDIOMANAGER.ins?.ClipClick();
        then?.SetActive(thenOn);
    }
}
