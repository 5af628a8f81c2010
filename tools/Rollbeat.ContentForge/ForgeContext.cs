namespace Rollbeat.ContentForge;

/// <summary>What every forge step gets: where the repository is, the seed, and a log.</summary>
public sealed class ForgeContext
{
    public ForgeContext(string repoRoot, int seed, TextWriter log)
    {
        RepoRoot = Path.GetFullPath(repoRoot);
        Seed = seed;
        Log = log;
    }

    /// <summary>The repository root; outputs go below it (resources, content/, beat grids).</summary>
    public string RepoRoot { get; }

    public int Seed { get; }

    public TextWriter Log { get; }

    /// <summary>The game's resources folder, read at run time.</summary>
    public string ResourcesDir => Path.Combine(RepoRoot, "src", "Rollbeat.Game", "resources");

    /// <summary>The content server's document root.</summary>
    public string ContentDir => Path.Combine(RepoRoot, "content");

    /// <summary>Beat grids written by the song step and read by the chart step.</summary>
    public string BeatGridDir => Path.Combine(RepoRoot, "tools", "Rollbeat.ContentForge", "beatgrids");

    /// <summary>Review material (contact sheets, measurements) that is not shipped.</summary>
    public string ReviewDir => Path.Combine(RepoRoot, "tools", "Rollbeat.ContentForge", "review");
}
