using System.Runtime.InteropServices;

namespace Rollbeat.Engine.Storage;

/// <summary>
/// The folder where the game keeps its store and download cache: the user's application-data folder
/// for Rollbeat unless a folder is given (the program's --data-dir). Created on first use.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Rollbeat";

    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>
    /// The folder for this user and system, or <paramref name="overridePath"/> when one is given.
    /// <paramref name="environment"/> and <paramref name="platform"/> stand in for the real ones in tests.
    /// </summary>
    public static DataFolder Resolve(string? overridePath = null, Func<string, string?>? environment = null, OSPlatform? platform = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return new DataFolder(overridePath);
        }

        environment ??= Environment.GetEnvironmentVariable;
        var os = platform ?? CurrentPlatform();
        var home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        string root;
        if (os == OSPlatform.Windows)
        {
            root = NonEmpty(environment("APPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else if (os == OSPlatform.OSX)
        {
            root = System.IO.Path.Combine(home, "Library", "Application Support");
        }
        else
        {
            // XDG asks that a relative XDG_DATA_HOME be ignored.
            var xdg = NonEmpty(environment("XDG_DATA_HOME"));
            root = xdg != null && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
        }

        return new DataFolder(System.IO.Path.Combine(root, AppFolderName));
    }

    /// <summary>Creates the folder if needed and returns its path.</summary>
    public string EnsureExists()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    /// <summary>
    /// The path of a file directly in the folder. Only plain file names are accepted, so a name built
    /// from outside text cannot point anywhere else.
    /// </summary>
    public string GetFilePath(string fileName)
    {
        if (!IsPlainFileName(fileName))
        {
            throw new ArgumentException($"not a plain file name: '{fileName}'", nameof(fileName));
        }

        return System.IO.Path.Combine(Path, fileName);
    }

    public static bool IsPlainFileName(string? fileName) =>
        !string.IsNullOrWhiteSpace(fileName)
        && fileName != "."
        && fileName != ".."
        && fileName.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0;

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static OSPlatform CurrentPlatform() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;
}
