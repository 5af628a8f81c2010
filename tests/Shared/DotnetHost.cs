using System.Diagnostics;

namespace Rollbeat.Tests.Shared;

/// <summary>The dotnet host that runs the tests, and the start of a child program built next to them.</summary>
internal static class DotnetHost
{
    public static string Path
    {
        get
        {
            var self = Environment.ProcessPath;
            if (self != null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet")
            {
                return self;
            }

            var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            {
                return fromSdk;
            }

            var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
            return !string.IsNullOrEmpty(root) && File.Exists(System.IO.Path.Combine(root, "dotnet")) ? System.IO.Path.Combine(root, "dotnet") : "dotnet";
        }
    }

    /// <summary>"dotnet exec DLL ARGS" for a program built next to the tests, its output redirected.</summary>
    public static ProcessStartInfo Exec(string dll, params IEnumerable<string> args)
    {
        var full = System.IO.Path.Combine(AppContext.BaseDirectory, dll);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException($"{dll} is not built next to the tests", full);
        }

        var start = new ProcessStartInfo(Path) { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(full);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }
}
