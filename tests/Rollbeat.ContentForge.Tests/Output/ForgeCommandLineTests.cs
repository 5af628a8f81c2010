/*
 * Runs ForgeCommandLine.Parse on argument lists with a fixed set of step names. The result shows
 * in three places: the returned options, the exit code, and the text sent to the error writer,
 * which the failure cases capture.
 */
namespace Rollbeat.ContentForge.Tests.Output;

public sealed class ForgeCommandLineTests
{
    private static readonly string[] Steps = ["songs", "effects", "charts", "catalogues", "pictures", "ads"];

    [Fact]
    public void EveryOptionIsReadAndTheDefaultsAreTheCommittedContents()
    {
        var given = ForgeCommandLine.Parse(["--root", "repo", "--seed", "7", "--only", "charts", "--review", "sheets"], Steps, TextWriter.Null, TextWriter.Null, out var exit);
        Assert.Equal(0, exit);
        Assert.Equal(new ForgeCommandLine("repo", 7, "charts", "sheets"), given);

        // With no arguments the root is the current directory, the seed is the default one, and
        // the step and review folder stay null.
        var none = ForgeCommandLine.Parse([], Steps, TextWriter.Null, TextWriter.Null, out exit);
        Assert.Equal(0, exit);
        Assert.Equal(new ForgeCommandLine(Directory.GetCurrentDirectory(), ForgeCommandLine.DefaultSeed, null, null), none);
    }

    /// <summary>
    /// The first value is text the error must contain; the rest become the arguments. The third
    /// case gives --seed no value at all.
    /// </summary>
    [Theory]
    [InlineData("--only", "--only", "sounds")]
    [InlineData("--seed", "--seed", "many")]
    [InlineData("--seed", "--seed")]
    [InlineData("--bogus", "--bogus")]
    public void BadArgumentsPrintTheProblemAndTheUsageAndExitWith2(string expected, params string[] args)
    {
        var error = new StringWriter();

        var options = ForgeCommandLine.Parse(args, Steps, TextWriter.Null, error, out var exit);

        Assert.Null(options);
        Assert.Equal(2, exit);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage", error.ToString(), StringComparison.Ordinal);
    }

}
