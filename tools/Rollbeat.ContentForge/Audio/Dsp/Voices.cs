/*
 * Renders pitched notes by adding them to what the buffer already holds. Chord calls Note once per
 * pitch; Note hands Tone.Bell to the FM path in Bell and otherwise runs two oscillators, each
 * through its own filter, with an optional sine at the note's pitch beneath. Both paths run for
 * the envelope's TotalLength, past the gate, so the release rings out, and leave it to
 * StereoBuffer.Add to drop what falls outside.
 */
namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>Pitched voices: two detuned oscillators through a filter each, spread across the stereo field.</summary>
internal static class Voices
{
    public static void Note(StereoBuffer buf, int start, double gate, double midi, double vel, double pan, in NoteSound s, ulong seed)
    {
        // Bell takes no filter, width, vibrato, sub or seed, so those settings have no effect on
        // this tone.
        if (s.Tone == Tone.Bell)
        {
            Bell(buf, start, gate, midi, vel, pan, s);
            return;
        }

        var f = Synth.MidiToFreq(midi);
        var total = Synth.Samples(s.Amp.TotalLength(gate));
        var rng = new Rng(seed);
        var a = new Osc(rng.NextDouble());
        var b = new Osc(rng.NextDouble());
        var sub = new Osc(0);
        var fa = new Svf();
        var fb = new Svf();
        var (al, ar) = Synth.Pan(pan - s.Width);
        var (bl, br) = Synth.Pan(pan + s.Width);
        var up = Math.Pow(2, s.DetuneCents / 1200.0);
        var down = 1.0 / up;
        // Reese pushes the pair further apart: 12 cents gives a factor of 1.025, applied upwards
        // on one oscillator and downwards on the other.
        var reese = s.Tone == Tone.Reese ? 1.0 + (s.DetuneCents * 2.5 / 1200.0) : 1.0;
        for (var i = 0; i < total; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // Retuning once per 8 samples saves work, and i = 0 sets the filters before first use.
            // The base cutoff travels from CutoffFrom to CutoffTo over the gate and then stays; a
            // gate of zero goes straight to CutoffTo.
            if ((i & 7) == 0)
            {
                var x = gate > 0 ? Math.Min(1.0, t / gate) : 1.0;
                var cutoff = (s.CutoffFrom + ((s.CutoffTo - s.CutoffFrom) * x)) * (1.0 + (s.FilterEnv * Math.Exp(-t / s.FilterDecay)));
                fa.Set(cutoff, s.Resonance);
                fb.Set(cutoff, s.Resonance);
            }

            var fr = f;
            // Vibrato waits 0.15 s and fades in over the next 0.25 s, so short notes stay steady.
            if (s.Vibrato > 0 && t > 0.15)
            {
                fr *= 1.0 + (s.Vibrato * 0.0578 * Math.Sin(2 * Math.PI * 5.3 * t) * Math.Min(1.0, (t - 0.15) / 0.25));
            }

            fa.Process(Wave(ref a, s.Tone, fr * up * reese));
            fb.Process(Wave(ref b, s.Tone, fr * down / reese));
            var amp = s.Amp.At(t, gate) * vel;
            var subV = s.SubLevel > 0 ? sub.Sine(fr) * s.SubLevel : 0;
            var l = ((fa.Low * al) + (fb.Low * bl) + subV) * amp;
            var r = ((fa.Low * ar) + (fb.Low * br) + subV) * amp;
            buf.Add(start + i, l, r);
        }
    }

    /// <summary>A chord: one note per pitch, spread a little so the voices sit side by side.</summary>
    public static void Chord(StereoBuffer buf, int start, double gate, IReadOnlyList<int> midis, double vel, in NoteSound s, ulong seed)
    {
        // Dividing by the square root keeps the power about level as notes are added: four notes
        // each play at half of vel.
        var each = vel / Math.Sqrt(midis.Count);
        for (var k = 0; k < midis.Count; k++)
        {
            // One note sits in the centre, which also avoids dividing by zero; three land at
            // -0.35, 0 and 0.35.
            var pan = midis.Count == 1 ? 0 : -0.35 + (0.7 * k / (midis.Count - 1));
            Note(buf, start, gate, midis[k], each, pan, s, Rng.Mix((long)seed, k));
        }
    }

    private static double Wave(ref Osc o, Tone tone, double f) => tone switch
    {
        Tone.Saw or Tone.Reese or Tone.Pluck => o.Saw(f),
        Tone.Square => o.Square(f, 0.42) * 0.8,
        Tone.Triangle => o.Triangle(f),
        _ => o.Sine(f),
    };

    /// <summary>Two-operator FM: bright at the strike, mellowing as the modulation dies.</summary>
    private static void Bell(StereoBuffer buf, int start, double gate, double midi, double vel, double pan, in NoteSound s)
    {
        var f = Synth.MidiToFreq(midi);
        var total = Synth.Samples(s.Amp.TotalLength(gate));
        var (pl, pr) = Synth.Pan(pan);
        double pc = 0, pm = 0, pc2 = 0;
        var detune = Math.Pow(2, s.DetuneCents / 1200.0);
        for (var i = 0; i < total; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var index = (2.4 * Math.Exp(-t / 0.18)) + 0.25;
            pm += 2.0 * f / Synth.SampleRate;
            pc += f / Synth.SampleRate;
            pc2 += f * detune / Synth.SampleRate;
            var mod = index * Math.Sin(2 * Math.PI * pm);
            var v = (Math.Sin((2 * Math.PI * pc) + mod) + (0.5 * Math.Sin((2 * Math.PI * pc2) + (mod * 0.5)))) * 0.67;
            v *= s.Amp.At(t, gate) * vel;
            buf.Add(start + i, v * pl, v * pr);
            if (pc > 1)
            {
                pc -= 1;
            }

            if (pc2 > 1)
            {
                pc2 -= 1;
            }

            if (pm > 1)
            {
                pm -= 1;
            }
        }
    }
}
