/*
 * Renders each named clip from code: Render picks a builder by name, the builder lays notes, drum
 * hits or its own oscillator loop into a fresh buffer, and Finish fades the end and sets the peak.
 * Several builders add reverb in place with Roomy, and some scatter glints with Sparkle first.
 * Buffers have a fixed length and whatever rings past it is cut, so the fade in Finish is what
 * closes such clips. Randomness comes only from the seed and start offsets, so the same name and
 * seed give the same samples.
 */
using Rollbeat.ContentForge.Audio.Dsp;

namespace Rollbeat.ContentForge.Audio;

/// <summary>The short interface and game sounds, one per effect operation of the sound-effect player.</summary>
internal static class EffectRenderer
{
    public const double PeakDb = -3.0;

    /// <summary>Clip names in the order the sound-effect player lists them.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "ClipClick", "ClipPlay", "ClipEndGame", "ClipUnlockSong", "ClipDiamondFail", "ClipDiamondTrue", "ClipUnlockBall",
        "ClipClickBall", "ClipStarLine", "ClipCount", "ClipDie", "ClipGetGold", "ClipWin",
    ];

    public static StereoBuffer Render(string name, int seed)
    {
        // The letters give each clip its own seed: ClipDiamondFail and ClipDiamondTrue agree in
        // length and fifth letter and differ only in the last two. The indexing runs before the
        // switch, so a name needs at least five characters to reach its ArgumentException.
        var s = Rng.Mix(seed, name.Length, name[^1], name[^2], name[4]);
        var buf = name switch
        {
            "ClipClick" => Click(),
            "ClipPlay" => Play(s),
            "ClipEndGame" => EndGame(s),
            "ClipUnlockSong" => UnlockSong(s),
            "ClipDiamondFail" => DiamondFail(s),
            "ClipDiamondTrue" => DiamondTrue(s),
            "ClipUnlockBall" => UnlockBall(s),
            "ClipClickBall" => ClickBall(),
            "ClipStarLine" => StarLine(s),
            "ClipCount" => Count(s),
            "ClipDie" => Die(s),
            "ClipGetGold" => GetGold(s),
            "ClipWin" => Win(s),
            _ => throw new ArgumentException($"no effect called {name}", nameof(name)),
        };
        Finish(buf);
        return buf;
    }

    /// <summary>
    /// Cutoffs are zero because the Bell tone has no filter, and the seed passed with it changes
    /// nothing. With no sustain it fades while held; a 0.2 s gate rings for 0.2 + 5 * 0.3 = 1.7 s,
    /// so the buffer's end cuts the tail.
    /// </summary>
    private static readonly NoteSound Chime = new(Tone.Bell, new Envelope(0.002, 0.35, 0.0, 0.3), 0, 0, DetuneCents: 5);

    private static StereoBuffer New(double seconds) => new(Synth.Samples(seconds));

    private static int At(double seconds) => Synth.Samples(seconds);

    private static StereoBuffer Click()
    {
        var buf = New(0.06);
        var osc = new Osc(0);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // The pitch drops from 1800 Hz towards 900 Hz within milliseconds; by 60 ms the level
            // is down to e^-5, so the clip can be this short.
            var v = osc.Sine(900 + (900 * Math.Exp(-t / 0.006))) * Math.Exp(-t / 0.012) * Math.Min(1.0, t / 0.0005);
            buf.Add(i, v, v);
        }

        return buf;
    }

    private static StereoBuffer ClickBall()
    {
        var buf = New(0.14);
        var osc = new Osc(0);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var v = osc.Sine(320 + (700 * (1 - Math.Exp(-t / 0.03)))) * Math.Exp(-t / 0.035) * Math.Min(1.0, t / 0.001);
            buf.Add(i, v, v);
        }

        return buf;
    }

    private static StereoBuffer Play(ulong seed)
    {
        var buf = New(0.5);
        Voices.Note(buf, 0, 0.08, 76, 0.8, -0.1, Chime, seed);
        Voices.Note(buf, At(0.08), 0.2, 83, 0.9, 0.1, Chime, seed + 1);
        Voices.Note(buf, At(0.08), 0.2, 88, 0.35, 0.1, Chime, seed + 2);
        return Roomy(buf, 0.3);
    }

    private static StereoBuffer EndGame(ulong seed)
    {
        var buf = New(1.2);
        int[] notes = [72, 76, 79, 84];
        for (var k = 0; k < notes.Length; k++)
        {
            // Notes start 0.11 s apart, so the chord at 0.44 s lands on the step after the fourth.
            Voices.Note(buf, At(k * 0.11), 0.1, notes[k], 0.7, -0.3 + (0.2 * k), Chime, seed + (ulong)k);
        }

        var pad = new NoteSound(Tone.Triangle, new Envelope(0.05, 0.4, 0.6, 0.35), 3000, 3000, DetuneCents: 6, Width: 0.4);
        Voices.Chord(buf, At(0.44), 0.35, [60, 64, 67, 72], 0.5, pad, seed + 9);
        return Roomy(buf, 0.35);
    }

    private static StereoBuffer UnlockSong(ulong seed)
    {
        var buf = New(0.9);
        Drums.Riser(buf, 0, At(0.3), 0.6);
        // The filter envelope of 4 opens the cutoff to 1500 * (1 + 4) = 7500 Hz at the strike, and
        // it falls back to 1500 Hz with a 0.06 s time constant.
        var pluck = new NoteSound(Tone.Pluck, new Envelope(0.002, 0.2, 0.1, 0.2), 1500, 1500, 4, 0.06, 1.0, 8, 0.3);
        int[] notes = [67, 71, 74, 79, 83];
        for (var k = 0; k < notes.Length; k++)
        {
            Voices.Note(buf, At(0.25 + (k * 0.06)), 0.12, notes[k], 0.6, -0.4 + (0.2 * k), pluck, seed + (ulong)k);
        }

        Voices.Note(buf, At(0.55), 0.1, 91, 0.35, 0, Chime, seed + 8);
        return Roomy(buf, 0.35);
    }

    private static StereoBuffer DiamondFail(ulong seed)
    {
        var buf = New(0.45);
        var buzz = new NoteSound(Tone.Square, new Envelope(0.003, 0.1, 0.7, 0.05), 900, 500, 1, 0.05, 1.2, 12, 0.2);
        Voices.Note(buf, 0, 0.12, 52, 0.7, 0, buzz, seed);
        // Five semitones below the first note, and left without reverb, so the clip falls and ends
        // dry.
        Voices.Note(buf, At(0.16), 0.2, 47, 0.75, 0, buzz, seed + 1);
        return buf;
    }

    private static StereoBuffer DiamondTrue(ulong seed)
    {
        var buf = New(0.75);
        var rng = new Rng(seed);
        int[] notes = [84, 88, 91, 96, 100];
        for (var k = 0; k < notes.Length; k++)
        {
            // Pans come from the same generator that Sparkle then continues by ref, so adding or
            // removing a note here also moves the glints.
            Voices.Note(buf, At(k * 0.045), 0.05, notes[k], 0.55, rng.Noise() * 0.6, Chime, seed + (ulong)k);
        }

        Sparkle(buf, ref rng, 0.05, 0.6, 9);
        return Roomy(buf, 0.45);
    }

    private static StereoBuffer UnlockBall(ulong seed)
    {
        var buf = New(0.8);
        var rng = new Rng(seed);
        Drums.Riser(buf, 0, At(0.22), 0.7);
        var bright = new NoteSound(Tone.Saw, new Envelope(0.004, 0.25, 0.3, 0.25), 2500, 1500, 2, 0.05, 0.8, 10, 0.4);
        Voices.Chord(buf, At(0.2), 0.25, [72, 76, 79, 84], 0.6, bright, seed + 1);
        Voices.Note(buf, At(0.2), 0.15, 96, 0.3, 0.2, Chime, seed + 2);
        Sparkle(buf, ref rng, 0.25, 0.6, 5);
        return Roomy(buf, 0.35);
    }

    private static StereoBuffer StarLine(ulong seed)
    {
        var buf = New(0.65);
        var rng = new Rng(seed);
        Voices.Note(buf, 0, 0.1, 93, 0.6, -0.15, Chime, seed);
        Voices.Note(buf, At(0.07), 0.15, 100, 0.5, 0.15, Chime, seed + 1);
        Sparkle(buf, ref rng, 0.02, 0.45, 6);
        return Roomy(buf, 0.4);
    }

    private static StereoBuffer Count(ulong seed)
    {
        var buf = New(0.16);
        var beep = new NoteSound(Tone.Square, new Envelope(0.002, 0.05, 0.3, 0.03), 3500, 2000, DetuneCents: 0, Width: 0);
        Voices.Note(buf, 0, 0.06, 81, 0.7, 0, beep, seed);
        return buf;
    }

    private static StereoBuffer Die(ulong seed)
    {
        var buf = New(0.85);
        var rng = new Rng(seed);
        var osc = new Osc(0);
        var lp = new Svf();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var f = 70 + (380 * Math.Exp(-t / 0.18));
            // The cutoff closes from 3400 Hz towards 400 Hz while the pitch falls from 450 Hz
            // towards 70 Hz; i = 0 passes the test, so the filter is set before its first sample.
            if ((i & 7) == 0)
            {
                lp.Set(400 + (3000 * Math.Exp(-t / 0.15)), 1.0);
            }

            lp.Process(osc.Saw(f) + (rng.Noise() * 0.3 * Math.Exp(-t / 0.05)));
            var v = lp.Low * Math.Exp(-t / 0.3) * 0.8;
            buf.Add(i, v, v);
        }

        Drums.Kick(buf, 0, 0.7, 120, 40, 0.2);
        return buf;
    }

    private static StereoBuffer GetGold(ulong seed)
    {
        var buf = New(0.55);
        var coin = new NoteSound(Tone.Square, new Envelope(0.002, 0.3, 0.0, 0.2), 6000, 6000, DetuneCents: 3, Width: 0.1);
        Voices.Note(buf, 0, 0.07, 83, 0.55, 0, coin, seed);
        Voices.Note(buf, At(0.07), 0.3, 88, 0.6, 0, coin, seed + 1);
        var rng = new Rng(seed + 2);
        Sparkle(buf, ref rng, 0.1, 0.4, 4);
        return Roomy(buf, 0.25);
    }

    private static StereoBuffer Win(ulong seed)
    {
        var buf = New(1.5);
        var brass = new NoteSound(Tone.Saw, new Envelope(0.02, 0.2, 0.8, 0.25), 1200, 2800, 0.8, 0.1, 0.9, 9, 0.35, 0.2);
        (double At, double Len, int[] Notes)[] hits =
        [
            (0.0, 0.1, [67, 71, 74]),
            (0.14, 0.1, [67, 71, 74]),
            (0.28, 0.1, [69, 72, 76]),
            (0.42, 0.75, [72, 76, 79, 84]),
        ];
        foreach (var h in hits)
        {
            // The start time gives each hit a different seed offset, about 0, 14, 28 and 42, so
            // the oscillators' start phases vary between chords.
            Voices.Chord(buf, At(h.At), h.Len, h.Notes, 0.7, brass, seed + (ulong)(h.At * 100));
        }

        // Snare, crash and chime share the last chord's start, so this time must change together
        // with the one in hits.
        Drums.Snare(buf, At(0.42), 0.5, 0.7);
        Drums.Crash(buf, At(0.42), 0.5);
        Voices.Note(buf, At(0.42), 0.6, 96, 0.25, 0, Chime, seed + 50);
        return Roomy(buf, 0.35);
    }

    /// <summary>Random high glints: what makes diamonds and stars sparkle.</summary>
    private static void Sparkle(StereoBuffer buf, ref Rng rng, double from, double to, int count)
    {
        var glint = new NoteSound(Tone.Bell, new Envelope(0.001, 0.08, 0.0, 0.08), 0, 0, DetuneCents: 7);
        for (var k = 0; k < count; k++)
        {
            var t = from + ((to - from) * rng.NextDouble());
            var midi = 96 + rng.Next(12);
            // Arguments are evaluated left to right, so their order fixes which draw becomes
            // velocity, pan or seed. The bell ignores the seed, but drawing it still moves the
            // generator on for the next glint.
            Voices.Note(buf, At(t), 0.02, midi, 0.18 + (0.12 * rng.NextDouble()), rng.Noise() * 0.8, glint, rng.NextULong());
        }
    }

    private static StereoBuffer Roomy(StereoBuffer dry, double amount)
    {
        // The send is a separate mono copy because Reverb.Process adds its output into dry itself.
        var send = new float[dry.Length];
        for (var i = 0; i < dry.Length; i++)
        {
            send[i] = (dry.L[i] + dry.R[i]) * 0.5f;
        }

        Reverb.Process(send, dry, 0.45, 0.4, amount);
        return dry;
    }

    /// <summary>Fades the last few milliseconds so a clip never ends on a click, then sets a common peak.</summary>
    private static void Finish(StereoBuffer buf)
    {
        // At 44100 Hz this is 529 samples, fewer for a shorter buffer. k counts back from the last
        // sample, whose gain is 0.
        var fade = Math.Min(buf.Length, Synth.Samples(0.012));
        for (var k = 0; k < fade; k++)
        {
            var i = buf.Length - 1 - k;
            var g = (float)k / fade;
            buf.L[i] *= g;
            buf.R[i] *= g;
        }

        // Measured after the fade, so a peak that the fade lowers cannot mislead the scaling: a
        // peak of -9 dB gets 6 dB of gain, about double. A silent buffer reads -200 dB but stays
        // silent, as zeros scale to zero.
        var peak = Mastering.PeakDb(buf.L, buf.R);
        buf.Scale(Synth.DbToGain(PeakDb - peak));
    }
}
