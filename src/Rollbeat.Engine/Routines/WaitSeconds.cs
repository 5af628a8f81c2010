namespace Rollbeat.Engine.Routines;

/// <summary>Resumes at the first frame at least <see cref="Seconds"/> of game time later (never the same frame).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
