/*
 * Walks up from the test binaries to the nearest folder holding Rollbeat.slnx, once for the whole
 * run, and throws if no parent folder has it.
 */
namespace Rollbeat.ContentForge.Tests;

/// <summary>Finds the repository root from the test's output folder.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rollbeat.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
