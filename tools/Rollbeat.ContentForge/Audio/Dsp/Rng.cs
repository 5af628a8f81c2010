namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>A small seeded generator (SplitMix64) so that every render is repeatable bit for bit.</summary>
internal struct Rng
{
    private ulong state;

    public Rng(ulong seed)
    {
        state = seed;
    }

    /// <summary>Mixes parts into a seed, so each voice gets its own stream whatever order it is made in.</summary>
    public static ulong Mix(params long[] parts)
    {
        var h = 0x9E3779B97F4A7C15UL;
        foreach (var p in parts)
        {
            h ^= (ulong)p + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
            h = Scramble(h);
        }

        return h;
    }

    public ulong NextULong()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Scramble(state);
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>White noise in [-1, 1).</summary>
    public double Noise() => (NextDouble() * 2.0) - 1.0;

    /// <summary>An integer in [0, n).</summary>
    public int Next(int n) => n <= 1 ? 0 : (int)(NextDouble() * n);

    public bool Chance(double p) => NextDouble() < p;

    private static ulong Scramble(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
