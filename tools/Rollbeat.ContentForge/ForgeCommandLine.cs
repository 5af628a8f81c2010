using System.CommandLine;

namespace Rollbeat.ContentForge;

/// <summary>The content tool's arguments: <c>[--root REPO] [--seed N] [--only KIND] [--review DIR]</c>.</summary>
public sealed record ForgeCommandLine(string Root, int Seed, string? Only, string? Review)
{
    /// <summary>The seed every committed output was made with.</summary>
    public const int DefaultSeed = 20261222;

    /// <summary>
    /// Parses <paramref name="args"/> against the steps the tool knows. Returns null with an exit
    /// code when the tool should stop here (help shown: 0; bad arguments: 2, with the problems and
    /// the usage on <paramref name="error"/>).
    /// </summary>
    public static ForgeCommandLine? Parse(string[] args, IReadOnlyCollection<string> steps, TextWriter output, TextWriter error, out int exitCode)
    {
        var root = new Option<string>("--root") { Description = "The repository to write into (default: the current folder)", HelpName = "REPO" };
        var seed = new Option<int?>("--seed") { Description = $"Seed of every random choice (default: {DefaultSeed}, the committed content's)", HelpName = "N" };
        var only = new Option<string>("--only") { Description = $"Make one kind of content: {string.Join(", ", steps)}", HelpName = "KIND" };
        only.AcceptOnlyFromAmong([.. steps]);
        var review = new Option<string>("--review")
        {
            Description = "Folder for the contact sheet and measurements, kept out of git (default: artifacts/content-review/ under the repository)",
            HelpName = "DIR",
        };
        var command = new RootCommand("Rollbeat content tool: makes every song, chart, catalogue and picture of the game and the content server, the same bytes from the same seed.")
        {
            root, seed, only, review,
        };

        var result = command.Parse(args);
        if (CommandLineUsage.Answered(result, output, error, out exitCode))
        {
            return null;
        }

        if (result.Errors.Count > 0)
        {
            exitCode = CommandLineUsage.Refuse(command, result.Errors.Select(e => e.Message), error);
            return null;
        }

        exitCode = 0;
        return new ForgeCommandLine(result.GetValue(root) ?? Directory.GetCurrentDirectory(), result.GetValue(seed) ?? DefaultSeed, result.GetValue(only), result.GetValue(review));
    }
}
