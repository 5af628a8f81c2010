/*
 * Reads the songs as committed and turns each one into a set of measured values that tests can
 * query. The constructor runs Decode once per id in parallel, taking the bytes from ReadSongBytes;
 * each run has its own reader, lists and totals. Building an instance therefore decodes all songs,
 * while the static path and byte helpers can be used without that cost.
 */
using NVorbis;
using Rollbeat.Engine.Packs;

namespace Rollbeat.ContentForge.Tests.Audio;

/// <summary>Finds and decodes the twelve committed songs once for all audio tests.</summary>
public sealed class ShippedSongsFixture
{
    public const int SongCount = 12;

    public ShippedSongsFixture()
    {
        var songs = new ShippedSong?[SongCount];
        // Slot i belongs to song i + 1 and is written by one iteration, so no lock is needed and
        // the list stays in id order whichever decode ends first.
        Parallel.For(0, SongCount, i => songs[i] = Decode(i + 1, ReadSongBytes(i + 1)));
        Songs = [.. songs.Select(s => s!)];
    }

    public IReadOnlyList<ShippedSong> Songs { get; }

    public ShippedSong this[int id] => Songs[id - 1];

    public static string MusicPath(int id) => Path.Combine(RepoPaths.Root, "src", "Rollbeat.Game", "resources", "Music", $"song_{id}.ogg");

    public static string PackPath(int id) => Path.Combine(RepoPaths.Root, "content", $"song_{id}");

    public static string GridPath(int id) => Path.Combine(RepoPaths.Root, "tools", "Rollbeat.ContentForge", "beatgrids", $"song_{id}.json");

    /// <summary>The Vorbis bytes the game would load: a resource for songs 1 to 3, otherwise the entry its pack reader takes out.</summary>
    public static byte[] ReadSongBytes(int id)
    {
        if (id <= 3)
        {
            return File.ReadAllBytes(MusicPath(id));
        }

        using var pack = ContentPack.Open(PackPath(id));
        return pack.TakeEntryBytes($"song_{id}.ogg");
    }

    private static ShippedSong Decode(int id, byte[] ogg)
    {
        using var reader = new VorbisReader(new MemoryStream(ogg), closeOnDispose: true);
        var channels = reader.Channels;

        // Reads can come back short at packet ends, so frames are cut by sample count, not by read.
        var frame = ShippedSong.FrameSamples * channels;
        var buffer = new float[8192];
        var envelope = new List<double>();
        var left = new List<float>();
        var right = new List<float>();
        double sum = 0, peak = 0, frameSum = 0;
        long count = 0;
        var inFrame = 0;
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            // The index within this read picks the side, so a read has to start on channel 0.
            for (var i = 0; i < read; i++)
            {
                var p = buffer[i] * (double)buffer[i];
                frameSum += p;
                sum += p;
                peak = Math.Max(peak, Math.Abs(buffer[i]));
                (i % channels == 0 ? left : right).Add(buffer[i]);
                // A frame counts the samples of all channels together. A last partial frame is
                // left out of the envelope, though its samples still count in the sum and peak.
                if (++inFrame == frame)
                {
                    envelope.Add(frameSum / frame);
                    frameSum = 0;
                    inFrame = 0;
                }
            }

            count += read;
        }

        // Count covers all channels, so 5,292,000 samples of 44100 Hz stereo make 60 s. The floors
        // 1e-10 and 1e-20 both turn silence into -200 dB instead of minus infinity.
        return new ShippedSong(
            id,
            reader.SampleRate,
            channels,
            (double)count / channels / reader.SampleRate,
            20 * Math.Log10(Math.Max(peak, 1e-10)),
            10 * Math.Log10(Math.Max(sum / Math.Max(count, 1), 1e-20)),
            ContentForge.Audio.Dsp.Loudness.IntegratedLufs([.. left], [.. right], reader.SampleRate),
            left.Average(v => (double)v),
            right.Average(v => (double)v),
            ogg.Length,
            [.. envelope]);
    }
}
