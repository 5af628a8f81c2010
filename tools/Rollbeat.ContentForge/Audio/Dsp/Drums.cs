/*
 * Synthesises percussion and build-up effects sample by sample and mixes them into a shared
 * buffer. The voices don't call one another: each sets up its own oscillators, filters and noise,
 * then loops over its samples, shapes them with an envelope and adds them at start + i. Struck
 * voices work out their own length from their decay, while risers and the swell fill the length
 * the caller gives. Noise seeds come from the start offset and a number particular to the voice,
 * except in Swell, which takes a seed. Filters and phases carry state from one sample to the next,
 * so the loops must run in order and process each sample before reading a filter's output.
 */
namespace Rollbeat.ContentForge.Audio.Dsp;

/// <summary>Drum voices. Each adds one hit into a buffer at a sample offset; noise comes from the seed given.</summary>
internal static class Drums
{
    public static void Kick(StereoBuffer buf, int start, double vel, double from, double to, double decay, double clickLevel = 0.5)
    {
        // After four decay times the body is down to exp(-4), about 2% of its level, so the cut at
        // the end is slight.
        var n = Synth.Samples(decay * 4.0);
        var phase = 0.0;
        var click = new Svf();
        click.Set(3000, 0.7);
        var rng = new Rng(Rng.Mix(start, 11));
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // The pitch drops from one frequency to the other with a 30 ms time constant: from 150
            // to 50 Hz, it is near 87 Hz after 30 ms.
            var f = to + ((from - to) * Math.Exp(-t / 0.03));
            // Phase is summed step by step because the frequency changes. Computing it as
            // frequency times t would bend the pitch wrongly.
            phase += f / Synth.SampleRate;
            var body = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / decay);
            click.Process(rng.Noise());
            var v = body + (click.High * clickLevel * Math.Exp(-t / 0.004));

            // Soft drive rounds the attack and thickens the body.
            v = Math.Tanh(v * 1.6) / Math.Tanh(1.6);
            // The 0.8 ms ramp starts at zero, so the hit doesn't begin with a jump in the
            // waveform.
            v *= vel * Math.Min(1.0, t / 0.0008);
            buf.Add(start + i, v, v);
        }
    }

    public static void Snare(StereoBuffer buf, int start, double vel, double brightness, double tune = 1, double decay = 1, double noiseLevel = 1)
    {
        // The length grows with a decay above 1 but never goes below 0.4 s: 1.7 gives 0.68 s,
        // while 0.55 still gives 0.4 s.
        var n = Synth.Samples(0.4 * Math.Max(1, decay));
        var rng = new Rng(Rng.Mix(start, 23));
        var band = new Svf();
        band.Set(1800 + (2500 * brightness), 0.6);
        var tone1 = new Osc(0);
        var tone2 = new Osc(0.3);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // The lower tone falls from 245 to 185 Hz and the upper one stays at 330 Hz, both
            // scaled by tune. The tone dies about twice as fast as the noise, so the tail is
            // mostly noise.
            var tone = ((tone1.Sine((185 + (60 * Math.Exp(-t / 0.02))) * tune) * 0.7) + (tone2.Sine(330 * tune) * 0.3)) * Math.Exp(-t / (0.05 * decay));
            band.Process(rng.Noise());
            var noise = (band.Band + (band.High * 0.5)) * Math.Exp(-t / (0.11 * decay)) * noiseLevel;
            var v = ((tone * 0.8) + (noise * 1.1)) * vel * Math.Min(1.0, t / 0.0005);
            buf.Add(start + i, v, v * 0.96);
        }
    }

    public static void Clap(StereoBuffer buf, int start, double vel)
    {
        var n = Synth.Samples(0.35);
        var rng = new Rng(Rng.Mix(start, 31));
        var band = new Svf();
        band.Set(1200, 1.4);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // The modulo restarts the decay every 11 ms and the gate closes at 33 ms, giving three
            // quick bursts at 0, 11 and 22 ms.
            var env = Math.Exp(-(t % 0.011) / 0.0035) * (t < 0.033 ? 1 : 0);
            // The longer tail enters together with the third burst and adds to it, so the level
            // there peaks at 1.8.
            env += t >= 0.022 ? Math.Exp(-(t - 0.022) / 0.09) * 0.8 : 0;
            band.Process(rng.Noise());
            var v = band.Band * env * vel * 2.2;
            buf.Add(start + i, v * 0.95, v);
        }
    }

    public static void Hat(StereoBuffer buf, int start, double vel, bool open, double brightness, double pan, double decayScale = 1, double tone = 1)
    {
        // The length follows from this decay: a closed hat at scale 1 lasts five times 28 ms,
        // which is 0.14 s.
        var decay = (open ? 0.16 : 0.028) * decayScale;
        var n = Synth.Samples(decay * 5);
        var rng = new Rng(Rng.Mix(start, open ? 41 : 43));
        var hp = new Svf();
        // Brightness from 0 to 1 moves the cutoff from 6500 to 9500 Hz before tone scales it.
        hp.Set((6500 + (3000 * brightness)) * tone, 0.8);
        var (pl, pr) = Synth.Pan(pan);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Synth.SampleRate;
            hp.Process(rng.Noise());
            var v = hp.High * Math.Exp(-t / decay) * vel * 0.8;
            buf.Add(start + i, v * pl, v * pr);
        }
    }

    public static void Crash(StereoBuffer buf, int start, double vel)
    {
        var n = Synth.Samples(2.2);
        // Separate noise for each side, with slightly different cutoffs, makes the channels differ
        // and the cymbal sound wide.
        var rngL = new Rng(Rng.Mix(start, 51));
        var rngR = new Rng(Rng.Mix(start, 53));
        var hpL = new Svf();
        var hpR = new Svf();
        hpL.Set(4500, 0.7);
        hpR.Set(4700, 0.7);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var env = Math.Exp(-t / 0.7) * Math.Min(1.0, t / 0.002) * vel * 0.55;
            hpL.Process(rngL.Noise());
            hpR.Process(rngR.Noise());
            buf.Add(start + i, hpL.High * env, hpR.High * env);
        }
    }

    /// <summary>A noise sweep that rises over a build and stops dead where the drop begins.</summary>
    public static void Riser(StereoBuffer buf, int start, int length, double vel)
    {
        var rngL = new Rng(Rng.Mix(start, 61));
        var rngR = new Rng(Rng.Mix(start, 67));
        var bpL = new Svf();
        var bpR = new Svf();
        for (var i = 0; i < length; i++)
        {
            var x = (double)i / length;
            // The filters are retuned every 16th sample, which is fine enough for a slow sweep.
            // Sample 0 is included, so they are set before their first use.
            if ((i & 15) == 0)
            {
                // The sweep is geometric, rising by equal ratios in equal times: 250 Hz at the
                // start, 1500 Hz halfway, close to 9000 Hz at the end.
                var f = 250 * Math.Pow(9000.0 / 250, x);
                bpL.Set(f, 2.0);
                bpR.Set(f * 1.03, 2.0);
            }

            bpL.Process(rngL.Noise());
            bpR.Process(rngR.Noise());
            // The squared curve is at a quarter of its level halfway through and nearly full on
            // the last sample. Nothing fades it out, which gives the sudden stop.
            var env = x * x * vel * 0.5;
            buf.Add(start + i, bpL.Band * env, bpR.Band * env);
        }
    }

    /// <summary>A detuned saw pair whose pitch climbs two octaves over a build, opening as it goes, and stops dead at the drop.</summary>
    public static void PitchRiser(StereoBuffer buf, int start, int length, double vel, double baseHz)
    {
        var a = new Osc(0);
        var b = new Osc(0.37);
        var lpL = new Svf();
        var lpR = new Svf();
        for (var i = 0; i < length; i++)
        {
            var x = (double)i / length;
            // Four to the power x is two octaves: from 110 Hz it passes 220 Hz halfway and nears
            // 440 Hz.
            var f = baseHz * Math.Pow(4, x);
            if ((i & 15) == 0)
            {
                lpL.Set(400 + (6000 * x * x), 0.9);
                lpR.Set(420 + (6000 * x * x), 0.9);
            }

            // Each saw goes to one channel, half a percent below or above the pitch, so the sides
            // sit about 17 cents apart.
            lpL.Process(a.Saw(f * 0.995));
            lpR.Process(b.Saw(f * 1.005));
            var env = x * x * vel * 0.35;
            buf.Add(start + i, lpL.Low * env, lpR.Low * env);
        }
    }

    /// <summary>Short noise bursts on every beat, then every eighth, then every sixteenth, brighter and louder toward the drop.</summary>
    public static void PulseRiser(StereoBuffer buf, int start, int length, double vel, int stepSamples)
    {
        var rng = new Rng(Rng.Mix(start, 79));
        var bp = new Svf();
        for (var i = 0; i < length; i++)
        {
            var x = (double)i / length;
            // Counted in steps, so the bursts fall on beats, eighths and sixteenths only if
            // stepSamples is the length of a sixteenth.
            var every = x < 0.5 ? 4 : x < 0.8 ? 2 : 1;
            // Position within the current burst, counted from the start of the riser, so the riser
            // must start on the grid for its bursts to do so. A stepSamples of 0 would throw here.
            var inStep = i % (stepSamples * every);
            if ((i & 15) == 0)
            {
                bp.Set(600 + (7000 * x), 1.2);
            }

            bp.Process(rng.Noise());
            // Each burst fades to about 6% within one step, so bursts stay distinct even at the
            // fastest rate. The second factor lifts their level from 0.2 toward 1.
            var env = Math.Exp(-inStep / (0.35 * stepSamples)) * (0.2 + (0.8 * x)) * vel * 0.45;
            buf.Add(start + i, bp.Band * env, bp.Band * env * 0.9);
        }
    }

    /// <summary>A tom: a sine that falls a little in pitch, with a soft stick click.</summary>
    public static void Tom(StereoBuffer buf, int start, double vel, double freq, double pan)
    {
        var n = Synth.Samples(0.45);
        var phase = 0.0;
        var rng = new Rng(Rng.Mix(start, 71));
        var (pl, pr) = Synth.Pan(pan);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // Starts at one and a half times freq and settles with a 40 ms time constant: a 100 Hz
            // tom begins at 150 Hz.
            phase += freq * (1 + (0.5 * Math.Exp(-t / 0.04))) / Synth.SampleRate;
            var body = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.16);
            var click = rng.Noise() * Math.Exp(-t / 0.003) * 0.3;
            var v = Math.Tanh((body + click) * 1.4) * vel * 0.8 * Math.Min(1.0, t / 0.0008);
            buf.Add(start + i, v * pl * 1.41, v * pr * 1.41);
        }
    }

    /// <summary>A reversed cymbal: bright noise that swells steeply and stops dead at its end.</summary>
    public static void Swell(StereoBuffer buf, int start, int length, double vel, ulong seed)
    {
        var rngL = new Rng(seed);
        // Flipping some bits of the seed gives the right channel a different seed from the left,
        // yet one that is still fixed by the caller's.
        var rngR = new Rng(seed ^ 0x5A5A5A5AUL);
        var hpL = new Svf();
        var hpR = new Svf();
        hpL.Set(5000, 0.7);
        hpR.Set(5200, 0.7);
        for (var i = 0; i < length; i++)
        {
            var x = (double)i / length;
            hpL.Process(rngL.Noise());
            hpR.Process(rngR.Noise());
            // The cube keeps the swell quiet for long: an eighth of its level halfway, about 73%
            // at nine tenths.
            var env = Math.Pow(x, 3) * vel * 0.6;
            buf.Add(start + i, hpL.High * env, hpR.High * env);
        }
    }

    /// <summary>A low boom under the first beat of a drop.</summary>
    public static void Impact(StereoBuffer buf, int start, double vel)
    {
        var n = Synth.Samples(1.6);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // Falls from 82 Hz toward 32 Hz and is near 50 Hz after 0.12 s. As in Kick, the phase
            // is summed because the pitch moves.
            var f = 32 + (50 * Math.Exp(-t / 0.12));
            phase += f / Synth.SampleRate;
            var v = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.45) * vel * 0.6 * Math.Min(1.0, t / 0.002);
            buf.Add(start + i, v, v);
        }
    }
}
