using Rollbeat.Engine.Audio;

namespace Rollbeat.Game.Authoring;

/// <summary>The editor's own short sounds, made from code: the metronome's beat and bar clicks and the hit tick.</summary>
public static class EditorSounds
{
    private const int Rate = 44100;

    /// <summary>The metronome on the first beat of a bar: higher and louder.</summary>
    public static AudioClip Bar() => Blip("metronome bar", 1760, 0.045, 0.9f);

    public static AudioClip Beat() => Blip("metronome beat", 1320, 0.035, 0.6f);

    /// <summary>A note passing the recorder: a bright, dry tick unlike the metronome.</summary>
    public static AudioClip Hit()
    {
        var n = (int)(0.03 * Rate);
        var samples = new float[n];
        var noise = new Random(7);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var decay = Math.Exp(-t * 180);
            samples[i] = (float)(((0.55 * Math.Sin(2 * Math.PI * 2600 * t)) + (0.45 * ((noise.NextDouble() * 2) - 1))) * decay * 0.7);
        }

        return AudioClip.FromSamples("hit", samples, 1, Rate);
    }

    private static AudioClip Blip(string name, double hz, double seconds, float loud)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var attack = Math.Min(1, t / 0.002);
            samples[i] = (float)(Math.Sin(2 * Math.PI * hz * t) * attack * Math.Exp(-t * 90) * loud);
        }

        return AudioClip.FromSamples(name, samples, 1, Rate);
    }
}
