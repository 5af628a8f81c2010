namespace Rollbeat.Charts;

/// <summary>A small seeded generator (SplitMix64), so charts do not depend on a library's random algorithm.</summary>
internal sealed class ChartRandom
{
    private ulong state;

    public ChartRandom(long seed) => state = (ulong)seed ^ 0x9E3779B97F4A7C15UL;

    public ulong NextULong()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public int Next(int min, int max) => min + (int)(NextULong() % (ulong)(max - min));

    public bool Chance(double p) => NextDouble() < p;
}
