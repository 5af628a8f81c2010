namespace Rollbeat.Charts;

/// <summary>A song's forward speed from its tempo: faster songs roll faster, 400 to 900 units per second. Our own songs and the player's get theirs by the same rule.</summary>
public static class SongSpeed
{
    public const int Min = 400;
    public const int Max = 900;

    // The tempos the songs are written in.
    private const double SlowBpm = 95;
    private const double FastBpm = 160;

    public static int For(double bpm)
    {
        var f = Math.Clamp((bpm - SlowBpm) / (FastBpm - SlowBpm), 0, 1);
        return (int)(Math.Round((Min + (f * (Max - Min))) / 10) * 10);
    }
}
