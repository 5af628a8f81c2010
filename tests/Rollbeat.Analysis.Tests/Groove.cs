/*
 * Renders a repeated bar of hits to a WAV whose beat times are known, so a tracker's answer can be
 * scored against them. Beats gives the true times and Wav the sound, both derived from Bpm with
 * the first beat at 0. Wav mixes the hits through Add into one mono buffer, scales it and has
 * TestSong.Wav pack it. One seeded Random runs through all the hits, so reordering Bar can change
 * the noise.
 */
namespace Rollbeat.Analysis.Tests;

/// <summary>
/// A small drum-and-bass groove with known beats, made sample by sample: a pattern of hits (where
/// in the bar, which instrument, how loud) repeated at a tempo. Deterministic: the noise is seeded.
/// </summary>
internal sealed class Groove
{
    public const int Rate = 22050;

    public enum Voice
    {
        Kick,
        Snare,
        Hat,
        Bass,
        Chord,
    }

    public required double Bpm { get; init; }

    public required int BeatsPerBar { get; init; }

    public double Seconds { get; init; } = 30;

    /// <summary>Hits in a bar: the beat (from 0, may be fractional), the voice, the loudness.</summary>
    public required (double Beat, Voice Voice, float Gain)[] Bar { get; init; }

    public List<double> Beats()
    {
        var beats = new List<double>();
        // Stops 0.05 s short, so no beat is expected right at the end: at 120 BPM and 30 s the
        // last is 29.5, giving 60 beats.
        for (var t = 0.0; t < Seconds - 0.05; t += 60 / Bpm)
        {
            beats.Add(t);
        }

        return beats;
    }

    public byte[] Wav()
    {
        var n = (int)(Seconds * Rate);
        var samples = new float[n];
        var random = new Random(7);
        var beat = 60 / Bpm;
        // Rounded up so the end is filled; Add drops what runs past the buffer. At 116 BPM in
        // four, 30 s is 14.5 bars, so 15 are laid.
        var bars = (int)Math.Ceiling(Seconds / (beat * BeatsPerBar));
        var roots = new[] { 55.0, 73.4, 61.7, 82.4 };
        for (var bar = 0; bar < bars; bar++)
        {
            foreach (var (at, voice, gain) in Bar)
            {
                // Beats from the start, turned into samples: bar 1, beat 1 in four at 120 BPM is 5
                // * 0.5 * 22050 = 55125.
                var start = (int)Math.Round(((bar * BeatsPerBar) + at) * beat * Rate);
                Add(samples, start, voice, gain, roots[bar % roots.Length], random);
            }
        }

        // Overlapping hits add up and may pass 1, so the whole mix is scaled to bring its loudest
        // sample to 0.8.
        var peak = samples.Max(Math.Abs);
        for (var i = 0; i < n; i++)
        {
            samples[i] = 0.8f * samples[i] / peak;
        }

        return TestSong.Wav(samples, Rate, 1);
    }

    private static void Add(float[] s, int start, Voice voice, float gain, double root, Random random)
    {
        // How long the hit sounds, and the time in which its envelope falls to 1/e, both in
        // seconds.
        var (seconds, decay) = voice switch
        {
            Voice.Kick => (0.25, 0.08),
            Voice.Snare => (0.2, 0.05),
            Voice.Hat => (0.05, 0.012),
            Voice.Bass => (0.3, 0.12),
            _ => (0.25, 0.1),
        };
        var length = (int)(seconds * Rate);
        double phase = 0;
        var last = 0.0;
        for (var i = 0; i < length && start + i < s.Length; i++)
        {
            var t = i / (double)Rate;
            var env = Math.Exp(-t / decay);
            double v;
            switch (voice)
            {
                case Voice.Kick:
                    // The body's falling pitch and the beater's click, as a kick drum sounds.
                    phase += 2 * Math.PI * (50 + (90 * Math.Exp(-t / 0.02))) / Rate;
                    // The click is divided by env because env multiplies the whole sample below;
                    // it so keeps its own 4 ms decay.
                    v = Math.Sin(phase) + (0.6 * ((random.NextDouble() * 2) - 1) * Math.Exp(-t / 0.004) / env);
                    break;
                case Voice.Snare:
                    v = (0.7 * ((random.NextDouble() * 2) - 1)) + (0.3 * Math.Sin(2 * Math.PI * 190 * t));
                    break;
                case Voice.Hat:
                    var noise = (random.NextDouble() * 2) - 1;
                    // The difference of neighbouring noise samples weakens the lows and leaves a
                    // bright hiss.
                    v = noise - last;
                    last = noise;
                    break;
                case Voice.Bass:
                    v = Math.Sin(2 * Math.PI * root * t) + (0.3 * Math.Sin(4 * Math.PI * root * t));
                    break;
                default:
                    // Four, five and six times the root make a major triad two octaves up: 220,
                    // 275 and 330 Hz over 55.
                    v = (Math.Sin(2 * Math.PI * root * 4 * t) + Math.Sin(2 * Math.PI * root * 5 * t) + Math.Sin(2 * Math.PI * root * 6 * t)) / 3;
                    break;
            }

            s[start + i] += (float)(gain * env * v);
        }
    }
}
