namespace Rollbeat.Desktop.Bench;

/// <summary>Measures the renderer against a bare drawing loop.</summary>
internal static class RenderBench
{
    public static int Run(DesktopOptions options, TextWriter output)
    {
        _ = options;
        output.WriteLine("not yet");
        return 0;
    }
}
