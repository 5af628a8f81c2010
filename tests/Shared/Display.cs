namespace Rollbeat.Tests.Shared;

/// <summary>Whether a display is there for tests that open a window.</summary>
internal static class Display
{
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
