namespace Rollbeat.Tests.Shared;

/// <summary>The dotnet host that runs the tests, to start child programs with ("dotnet exec X.dll").</summary>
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
}
