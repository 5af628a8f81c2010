namespace Rollbeat.Engine.Hosting;

/// <summary>
/// A wall clock that moves only when told: the headless host moves it on by each frame's time, and a
/// test may move it further to stand for real time that passes between frames.
/// </summary>
public sealed class FrameWallClock : TimeProvider
{
    private const long Frequency = 10_000_000;
    private static readonly DateTimeOffset Origin = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private long ticks;

    public override long TimestampFrequency => Frequency;

    /// <summary>Seconds since the clock was made.</summary>
    public double Seconds => Interlocked.Read(ref ticks) / (double)Frequency;

    public void Advance(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0)
        {
            Interlocked.Add(ref ticks, (long)Math.Round(seconds * Frequency));
        }
    }

    public override long GetTimestamp() => Interlocked.Read(ref ticks);

    public override DateTimeOffset GetUtcNow() => Origin.AddTicks(Interlocked.Read(ref ticks) * (TimeSpan.TicksPerSecond / Frequency));
}
