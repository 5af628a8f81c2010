namespace Rollbeat.Desktop;

/// <summary>
/// Where the program keeps what it writes about itself (its log files and crash reports), apart
/// from the player's progress: the XDG state folder on Linux, the platform's own place elsewhere.
/// </summary>
public static class StateFolder
{
    public const string AppName = "Rollbeat";

    /// <summary>The folder for this platform and environment (it need not exist yet); null when the system names no home folder.</summary>
    public static string? Default() => For(
        OperatingSystem.IsWindows() ? PlatformID.Win32NT : OperatingSystem.IsMacOS() ? PlatformID.MacOSX : PlatformID.Unix,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Linux and other Unix systems: $XDG_STATE_HOME/Rollbeat, else ~/.local/state/Rollbeat (a relative
    /// XDG_STATE_HOME is ignored, as the XDG rules ask); macOS: ~/Library/Logs/Rollbeat; Windows:
    /// %LOCALAPPDATA%\Rollbeat\Logs.
    /// </summary>
    internal static string? For(PlatformID platform, Func<string, string?> environment, string? home)
    {
        home = string.IsNullOrEmpty(home) ? environment("HOME") : home;
        switch (platform)
        {
            case PlatformID.Win32NT:
                var local = environment("LOCALAPPDATA");
                return !string.IsNullOrEmpty(local) ? Path.Join(local, AppName, "Logs")
                    : string.IsNullOrEmpty(home) ? null : Path.Join(home, "AppData", "Local", AppName, "Logs");
            case PlatformID.MacOSX:
                return string.IsNullOrEmpty(home) ? null : Path.Join(home, "Library", "Logs", AppName);
            default:
                var xdg = environment("XDG_STATE_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                {
                    return Path.Join(xdg, AppName);
                }

                return string.IsNullOrEmpty(home) ? null : Path.Join(home, ".local", "state", AppName);
        }
    }
}
