using System.IO.Compression;
using System.Numerics;
using NVorbis;

namespace Rollbeat.PlayMeasure;

/// <summary>One song's audio as shipped, mixed to mono, and the figures this tool takes from it.</summary>
internal sealed class SongSound
{
    /// <summary>Seconds per window of the loudness contour the song's form is read from.</summary>
    public const double FormWindow = 2;

    private SongSound(float[] mono, int rate)
    {
        Mono = mono;
        Rate = rate;
    }

    public float[] Mono { get; }

    public int Rate { get; }

    public double Seconds => Mono.Length / (double)Rate;

    /// <summary>The song's audio: the resource the game ships, or the pack on the content server.</summary>
    public static SongSound? Find(string root, int id)
    {
        var name = $"song_{id}";
        var shipped = Path.Combine(root, "src", "Rollbeat.Game", "resources", "Music", name + ".ogg");
        if (File.Exists(shipped))
        {
            return Decode(File.ReadAllBytes(shipped));
        }

        var pack = Path.Combine(root, "content", name);
        if (!File.Exists(pack))
        {
            return null;
        }

        using var zip = ZipFile.OpenRead(pack);
        var entry = zip.Entries.FirstOrDefault(e => e.Name.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase));
        if (entry is null)
        {
            return null;
        }

        using var s = entry.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return Decode(ms.ToArray());
    }

    /// <summary>A song from samples already mixed to mono.</summary>
    public static SongSound FromSamples(float[] mono, int rate) => new(mono, rate);

    public static SongSound Decode(byte[] ogg)
    {
        using var reader = new VorbisReader(new MemoryStream(ogg), closeOnDispose: true);
        var ch = reader.Channels;
        var buf = new float[4096 * ch];
        var mono = new List<float>();
        int read;
        while ((read = reader.ReadSamples(buf, 0, buf.Length)) > 0)
        {
            for (var i = 0; i + ch - 1 < read; i += ch)
            {
                var sum = 0f;
                for (var c = 0; c < ch; c++)
                {
                    sum += buf[i + c];
                }

                mono.Add(sum / ch);
            }
        }

        return new SongSound([.. mono], reader.SampleRate);
    }

    /// <summary>RMS level (linear) of every second of the song.</summary>
    public double[] Envelope()
    {
        var env = new double[(int)Seconds];
        for (var p = 0; p < env.Length; p++)
        {
            env[p] = Math.Pow(10, RmsDb(p * Rate, (p + 1) * Rate) / 20);
        }

        return env;
    }

    /// <summary>How alike two songs' loudness runs second by second, over the length of the shorter.</summary>
    public static double EnvelopeCorrelation(double[] a, double[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        return Correlation(a[..n], b[..n]);
    }

    /// <summary>
    /// The song's form as the ear meets it: the loudness of every two seconds, as L (quiet, more than
    /// 10 dB under the loudest), M or H (within 4 dB), runs shorter than three windows folded into
    /// the one before.
    /// </summary>
    public string Form()
    {
        var n = (int)(Seconds / FormWindow);
        var level = new double[n];
        var w = (int)(FormWindow * Rate);
        for (var i = 0; i < n; i++)
        {
            level[i] = RmsDb(i * w, (i + 1) * w);
        }

        var loudest = level.Length == 0 ? 0 : level.Max();
        var marks = level.Select(l => l >= loudest - 4 ? 'H' : l >= loudest - 10 ? 'M' : 'L').ToList();
        var runs = new List<(char Mark, int Length)>();
        foreach (var m in marks)
        {
            if (runs.Count > 0 && runs[^1].Mark == m)
            {
                runs[^1] = (m, runs[^1].Length + 1);
            }
            else
            {
                runs.Add((m, 1));
            }
        }

        var folded = new List<(char Mark, int Length)>();
        foreach (var r in runs)
        {
            if (folded.Count > 0 && (r.Length < 3 || folded[^1].Mark == r.Mark))
            {
                folded[^1] = (folded[^1].Mark, folded[^1].Length + r.Length);
            }
            else
            {
                folded.Add(r);
            }
        }

        return string.Concat(folded.Select(f => f.Mark));
    }

    /// <summary>Share of the song's energy below <paramref name="hz"/>, from its spectrum in frames of 4096 samples.</summary>
    public double ShareBelow(double hz)
    {
        const int size = 4096;
        var window = new double[size];
        for (var i = 0; i < size; i++)
        {
            window[i] = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / size));
        }

        var cut = (int)(hz * size / Rate);
        double low = 0, all = 0;
        var frame = new Complex[size];
        for (var start = 0; start + size <= Mono.Length; start += size)
        {
            for (var i = 0; i < size; i++)
            {
                frame[i] = new Complex(Mono[start + i] * window[i], 0);
            }

            Fft(frame);
            for (var b = 1; b < size / 2; b++)
            {
                var p = frame[b].Magnitude * frame[b].Magnitude;
                all += p;
                if (b < cut)
                {
                    low += p;
                }
            }
        }

        return all == 0 ? 0 : low / all;
    }

    /// <summary>Pearson correlation of two series of the same length.</summary>
    public static double Correlation(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        var ma = a.Average();
        var mb = b.Average();
        double sab = 0, saa = 0, sbb = 0;
        for (var i = 0; i < a.Count; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }

        return saa == 0 || sbb == 0 ? 0 : sab / Math.Sqrt(saa * sbb);
    }

    private double RmsDb(int a, int b)
    {
        double sum = 0;
        for (var i = a; i < b && i < Mono.Length; i++)
        {
            sum += Mono[i] * (double)Mono[i];
        }

        return 10 * Math.Log10((sum / Math.Max(1, b - a)) + 1e-10);
    }

    private static void Fft(Complex[] x)
    {
        var n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (x[i], x[j]) = (x[j], x[i]);
            }
        }

        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * wk;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
