using System.Reflection;

namespace Rollbeat.Game.Core;

/// <summary>The game's version as the build named it (from the release tag), without the commit it was built from.</summary>
public static class GameVersion
{
    /// <summary>For example "0.3.0".</summary>
    public static string Text { get; } = Plain(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string Plain(string? informational)
    {
        if (string.IsNullOrEmpty(informational))
        {
            return "0.0.0";
        }

        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
