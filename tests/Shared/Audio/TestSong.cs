using System.Buffers.Binary;

namespace Rollbeat.Tests.Shared.Audio;

/// <summary>
/// Music made in code whose beats are known: a kick on every beat, a snare on the second and fourth,
/// hats between, a bass that changes each bar and a pad whose chord and loudness change every
/// eight bars. Tempo may ramp; silence may lead in and trail out. Written as WAV of any rate,
/// channel count and sample format a test asks for.
/// </summary>
public sealed class TestSong
{
    public double StartBpm { get; init; } = 120;

    /// <summary>The tempo reached at the last beat (the same as the start for a steady song).</summary>
    public double EndBpm { get; init; } = double.NaN;

    /// <summary>Seconds of music, after the lead-in silence.</summary>
    public double MusicSeconds { get; init; } = 30;

    public double SilenceBefore { get; init; }

    public double SilenceAfter { get; init; }

    public int SampleRate { get; init; } = 22050;

    public int Channels { get; init; } = 1;

    public double TotalSeconds => SilenceBefore + MusicSeconds + SilenceAfter;

    /// <summary>The true beat times in seconds.</summary>
    public List<double> Beats()
    {
        var end = double.IsNaN(EndBpm) ? StartBpm : EndBpm;
        var beats = new List<double>();
        var t = 0.0;
        // The 0.3 s margin leaves room for the last kick, 0.16 s long. At a steady 120 BPM over 30
        // s the beats run from 0 to 29.5, 60 in all.
        while (t < MusicSeconds - 0.3)
        {
            beats.Add(SilenceBefore + t);
            // The tempo is linear in time, not in beat number: from 120 to 180 over 30 s it is 150
            // at t = 15. It must stay above zero, since t advances by 60 / bpm.
            var bpm = StartBpm + ((end - StartBpm) * t / MusicSeconds);
            t += 60 / bpm;
        }

        return beats;
    }

    /// <summary>The song's samples, interleaved, -1 to 1.</summary>
    public float[] Render()
    {
        var frames = (int)(TotalSeconds * SampleRate);
        var mono = new float[frames];
        // The fixed seed makes repeated renders of the same settings equal. Snares and hats draw
        // from this one generator, so adding or dropping a noise call changes all the noise after
        // it.
        var random = new Random(5);
        var beats = Beats();
        for (var b = 0; b < beats.Count; b++)
        {
            var at = (int)(beats[b] * SampleRate);
            // The last beat has no successor, so its tones get 0.5 s.
            var next = b + 1 < beats.Count ? beats[b + 1] : beats[b] + 0.5;
            // 32 beats are eight bars of four. Even phrases are quiet and odd ones loud, so beat
            // 40 falls in phrase 1 at full level.
            var phrase = b / 32;
            var loud = phrase % 2 == 0 ? 0.55f : 1f;
            Kick(mono, at, loud);
            if (b % 2 == 1)
            {
                Noise(mono, at, 0.09, 0.35f * loud, random, bright: false);
            }

            Noise(mono, (int)((beats[b] + next) / 2 * SampleRate), 0.03, 0.12f * loud, random, bright: true);
            // The bass rises three semitones a bar over four bars, plus 0, 2 or 4 by phrase. Beat
            // 36 is bar 9 in phrase 1: 3 + 2 = 5 semitones above 55 Hz, about 73.4 Hz.
            var bass = 55 * Math.Pow(2, ((b / 4 % 4) * 3 + (phrase % 3 * 2)) / 12.0);
            Tone(mono, at, (int)(next * SampleRate), bass, 0.12f * loud);
            var pad = 220 * Math.Pow(2, (phrase % 4 * 5) / 12.0);
            Tone(mono, at, (int)(next * SampleRate), pad, 0.05f * loud);
            Tone(mono, at, (int)(next * SampleRate), pad * 1.5, 0.04f * loud);
        }

        var interleaved = new float[frames * Channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < Channels; c++)
            {
                // The sounds are summed, so where they overlap the mix can pass 1 and is clamped
                // here.
                interleaved[(i * Channels) + c] = Math.Clamp(mono[i], -1f, 1f);
            }
        }

        return interleaved;
    }

    /// <summary>Samples as a WAV file: 8, 16 or 24-bit PCM, or 32-bit float.</summary>
    public static byte[] Wav(float[] interleaved, int sampleRate, int channels, int bits = 16, bool isFloat = false)
    {
        var bytesPerSample = bits / 8;
        var data = interleaved.Length * bytesPerSample;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        Pcm16Wav.WriteHeader(s, channels, sampleRate, bits, isFloat, data);
        for (var i = 0; i < interleaved.Length; i++)
        {
            var at = s[(44 + (i * bytesPerSample))..];
            var v = interleaved[i];
            switch (bits, isFloat)
            {
                case (32, true):
                    BinaryPrimitives.WriteSingleLittleEndian(at, v);
                    break;
                case (8, _):
                    at[0] = (byte)Math.Clamp(Math.Round((v * 127) + 128), 0, 255);
                    break;
                case (24, _):
                    var x = (int)Math.Clamp(Math.Round(v * 8388607), -8388608, 8388607);
                    at[0] = (byte)x;
                    at[1] = (byte)(x >> 8);
                    at[2] = (byte)(x >> 16);
                    break;
                default:
                    BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Clamp(Math.Round(v * 32767), -32768, 32767));
                    break;
            }
        }

        return bytes;
    }

    public byte[] Wav(int bits = 16, bool isFloat = false) => Wav(Render(), SampleRate, Channels, bits, isFloat);

    private void Kick(float[] into, int at, float loud)
    {
        var length = (int)(0.16 * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < length && at + i < into.Length; i++)
        {
            var t = i / (double)SampleRate;
            // The pitch falls from 160 Hz towards 50 Hz, so the phase is accumulated sample by
            // sample to keep the wave continuous.
            phase += 2 * Math.PI * (50 + (110 * Math.Exp(-t * 30))) / SampleRate;
            into[at + i] += (float)(0.7 * loud * Math.Sin(phase) * Math.Exp(-t * 18));
        }
    }

    private void Noise(float[] into, int at, double seconds, float loud, Random random, bool bright)
    {
        var length = (int)(seconds * SampleRate);
        var last = 0.0;
        for (var i = 0; i < length && at + i < into.Length; i++)
        {
            var n = (random.NextDouble() * 2) - 1;
            // The difference of neighbouring samples favours high frequencies (hat), their average
            // low ones (snare).
            var v = bright ? n - last : (n + last) / 2;
            last = n;
            // Decay is relative to the length, so a burst of any duration ends near e^-4, about 2%
            // of its level.
            into[at + i] += (float)(loud * v * Math.Exp(-i / (double)SampleRate / seconds * 4));
        }
    }

    private void Tone(float[] into, int from, int to, double hz, float loud)
    {
        for (var i = from; i < to && i < into.Length; i++)
        {
            var t = (i - from) / (double)SampleRate;
            // A 5 ms fade-in softens the onset, as each call restarts the wave at phase zero.
            into[i] += (float)(loud * Math.Sin(2 * Math.PI * hz * t) * Math.Min(1, t * 200));
        }
    }
}
