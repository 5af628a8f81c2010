/*
 * Turns the program's arguments into a folder and a list of addresses, or into an exit code. Parse
 * gathers the parser's errors and its own address checks in one list and refuses them together. On
 * null the caller must stop with exitCode; in a valid result Root may still be null, as no default
 * is filled in here.
 */
using System.CommandLine;

namespace Rollbeat.ContentServer;

/// <summary>The standalone server's arguments: <c>--root DIR --urls URL[;URL...]</c>.</summary>
internal sealed record ContentServerCommandLine(string? Root, IReadOnlyList<string> Urls)
{
    public const string DefaultUrl = "http://127.0.0.1:8080";

    /// <summary>
    /// Parses <paramref name="args"/>. Returns null with an exit code when the program should stop
    /// here (help shown: 0; bad arguments: 2, with the problems and the usage on <paramref name="error"/>).
    /// </summary>
    public static ContentServerCommandLine? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var root = new Option<string>("--root")
        {
            Description = "Folder to serve (default: content/ of the repository around the current folder)",
            HelpName = "DIR",
        };
        var urls = new Option<string>("--urls")
        {
            Description = $"Addresses to listen on, separated by ';', plain HTTP, e.g. http://0.0.0.0:5000 (default: {DefaultUrl})",
            HelpName = "URLS",
        };
        var command = new RootCommand("Rollbeat content server: serves a folder of song and theme packs and promotion files over HTTP.") { root, urls };

        var result = command.Parse(args);
        if (CommandLineUsage.Answered(result, output, error, out exitCode))
        {
            return null;
        }

        var errors = result.Errors.Select(e => e.Message).ToList();

        // The default applies only when the option is absent: "a; ;b" gives two entries, while ";"
        // gives none and is reported below.
        var list = (result.GetValue(urls) ?? DefaultUrl).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (errors.Count == 0 && list.Length == 0)
        {
            errors.Add("--urls names no address");
        }
        // Skipped once there is an error; otherwise each bad address adds its own message.
        foreach (var url in errors.Count == 0 ? list : [])
        {
            try
            {
                // Called only for its FormatException; the strings are passed on, and
                // ContentServerHost parses them again.
                ListenAddress.Parse(url);
            }
            catch (FormatException e)
            {
                errors.Add($"--urls: {e.Message}");
            }
        }
        if (errors.Count > 0)
        {
            exitCode = CommandLineUsage.Refuse(command, errors, error);
            return null;
        }

        exitCode = 0;
        return new ContentServerCommandLine(result.GetValue(root), list);
    }
}
