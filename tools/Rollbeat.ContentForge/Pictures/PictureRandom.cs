namespace Rollbeat.ContentForge.Pictures;

/// <summary>
/// A small seeded generator (SplitMix64). Our own, so that pictures do not change when the
/// runtime's generator does.
/// </summary>
internal sealed class PictureRandom
{
    private ulong state;

    public PictureRandom(int seed, int stream)
    {
        state = ((ulong)(uint)seed << 32) ^ (uint)stream ^ 0x9E3779B97F4A7C15UL;
        Next();
    }

    public ulong Next()
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Float() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + ((max - min) * Float());

    public int Int(int maxExclusive) => (int)(Next() % (ulong)maxExclusive);
}
