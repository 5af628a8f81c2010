using System.Text;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// Writes a chart file whole or not at all, and keeps the file it replaces: the first save of a
/// recording session copies the chart that was there to "level_N.json.bak" beside it, so a shipped
/// chart survives however often the session saves again.
/// </summary>
public static class ChartFile
{
    public const string BackupExtension = ".bak";

    /// <summary>
    /// Writes <paramref name="json"/> as the chart of song <paramref name="id"/> in <paramref name="resourcesRoot"/>.
    /// With <paramref name="backUp"/> an existing file is first copied to its backup (replacing an older one).
    /// </summary>
    public static SaveOutcome Save(string resourcesRoot, int id, string json, bool backUp)
    {
        var path = AuthoringProject.ChartPath(resourcesRoot, id);
        string? backup = null;
        try
        {
            if (backUp && File.Exists(path))
            {
                backup = path + BackupExtension;
                SafeFile.WriteAllBytes(backup, File.ReadAllBytes(path));
            }

            SafeFile.WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(json));
            return new SaveOutcome(path, backup, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new SaveOutcome(path, backup, e.Message);
        }
    }
}
