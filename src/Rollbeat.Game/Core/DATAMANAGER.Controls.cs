using System.Globalization;

namespace Rollbeat.Game.Core;

/// <summary>
/// The controls the player bound, saved beside the settings: for each action its keys (two slots)
/// and its gamepad button. A binding never saved reads as 0, which stands for the default.
/// </summary>
public sealed partial class DATAMANAGER
{
    public const string KEY_SETTING_CONTROL_KEY = "KEY_SETTING_CONTROL_KEY_";
    public const string KEY_SETTING_CONTROL_PAD = "KEY_SETTING_CONTROL_PAD_";

    public static string ControlKeyKey(int action, int slot) =>
        KEY_SETTING_CONTROL_KEY + action.ToString(CultureInfo.InvariantCulture) + "_" + slot.ToString(CultureInfo.InvariantCulture);

    public static string ControlPadKey(int action) => KEY_SETTING_CONTROL_PAD + action.ToString(CultureInfo.InvariantCulture);

    /// <summary>The saved key of an action's slot, 0 when never bound.</summary>
    public int GetSetting_ControlKey(int action, int slot) => Store.GetInt(ControlKeyKey(action, slot));

    public void SetSetting_ControlKey(int action, int slot, int key) => Store.SetInt(ControlKeyKey(action, slot), key);

    /// <summary>The saved gamepad button of an action, 0 when never bound.</summary>
    public int GetSetting_ControlPad(int action) => Store.GetInt(ControlPadKey(action));

    public void SetSetting_ControlPad(int action, int button) => Store.SetInt(ControlPadKey(action), button);
}
