namespace Rollbeat.ContentServer;

/// <summary>The standalone server's arguments: <c>--root DIR --urls URL[;URL...]</c>.</summary>
internal sealed record ContentServerCommandLine(string? Root, IReadOnlyList<string> Urls, bool Help)
{
    public const string DefaultUrl = "http://127.0.0.1:8080";

    public const string Usage = """
        Rollbeat content server: serves a folder of song and theme packs and promotion files over HTTP.

          --root DIR      folder to serve (default: content/ of the repository around the current folder)
          --urls URLS     addresses to listen on, separated by ';' (default: http://127.0.0.1:8080)
                          e.g. http://127.0.0.1:5000 or http://0.0.0.0:5000; plain HTTP only
          -h, --help      show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with the problem.</summary>
    public static ContentServerCommandLine Parse(IReadOnlyList<string> args)
    {
        string? root = null;
        string? urls = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    return new ContentServerCommandLine(null, [], true);
                case "--root":
                    root = Value(args, ref i, root);
                    break;
                case "--urls":
                    urls = Value(args, ref i, urls);
                    break;
                default:
                    throw new FormatException($"unknown argument: {args[i]}");
            }
        }
        var list = (urls ?? DefaultUrl).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (list.Length == 0)
        {
            throw new FormatException("--urls names no address");
        }
        foreach (var url in list)
        {
            ListenAddress.Parse(url);
        }
        return new ContentServerCommandLine(root, list, false);
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string? previous)
    {
        var name = args[i];
        if (previous is not null)
        {
            throw new FormatException($"{name} given twice");
        }
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{name} needs a value");
        }
        return args[++i];
    }
}
