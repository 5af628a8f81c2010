using System.CommandLine;

namespace Rollbeat;

/// <summary>
/// What every program of the tree does with its parsed command line: --help and --version answer
/// and stop; a wrong argument prints the problems, then the usage, and exits with code 2.
/// </summary>
internal static class CommandLineUsage
{
    public const int UsageExitCode = 2;

    /// <summary>True when the arguments asked for help or the version, which is then shown.</summary>
    public static bool Answered(ParseResult result, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        if (result.Errors.Count > 0 || result.Action == null)
        {
            return false;
        }

        exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return true;
    }

    /// <summary>Prints <paramref name="problems"/> and the usage of <paramref name="command"/>; returns the exit code.</summary>
    public static int Refuse(RootCommand command, IEnumerable<string> problems, TextWriter error)
    {
        foreach (var p in problems)
        {
            error.WriteLine(p);
        }

        error.WriteLine();
        command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
        return UsageExitCode;
    }
}
