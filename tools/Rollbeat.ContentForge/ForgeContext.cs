namespace Rollbeat.ContentForge;

/// <summary>What every forge step gets: where the repository is, the seed, a log and the writer of outputs.</summary>
public sealed class ForgeContext
{
    public ForgeContext(string repoRoot, int seed, TextWriter log, string? reviewDir = null)
    {
        RepoRoot = Path.GetFullPath(repoRoot);
        Seed = seed;
        Log = log;
        ReviewDir = Path.GetFullPath(reviewDir ?? DefaultReviewDir(RepoRoot));
        Output = new ForgeOutput(RepoRoot, log);
    }

    /// <summary>The repository root; outputs go below it (resources, content/, beat grids).</summary>
    public string RepoRoot { get; }

    public int Seed { get; }

    public TextWriter Log { get; }

    /// <summary>Writes the committed outputs, each only when what it holds changed.</summary>
    public ForgeOutput Output { get; }

    /// <summary>The game's resources folder, read at run time.</summary>
    public string ResourcesDir => Path.Combine(RepoRoot, "src", "Rollbeat.Game", "resources");

    /// <summary>The content server's document root.</summary>
    public string ContentDir => Path.Combine(RepoRoot, "content");

    /// <summary>Beat grids written by the song step and read by the chart step.</summary>
    public string BeatGridDir => Path.Combine(RepoRoot, "tools", "Rollbeat.ContentForge", "beatgrids");

    /// <summary>
    /// Review material (the contact sheet, measurements): remade on every run and not shipped, so it
    /// lives in a git-ignored folder rather than in the repository's history.
    /// </summary>
    public string ReviewDir { get; }

    public static string DefaultReviewDir(string repoRoot) => Path.Combine(repoRoot, "artifacts", "content-review");

    /// <summary>Writes one review file, making its folder first.</summary>
    public void WriteReview(string name, byte[] bytes)
    {
        Directory.CreateDirectory(ReviewDir);
        File.WriteAllBytes(Path.Combine(ReviewDir, name), bytes);
    }

    public void WriteReview(string name, string text) => WriteReview(name, System.Text.Encoding.UTF8.GetBytes(text));
}
