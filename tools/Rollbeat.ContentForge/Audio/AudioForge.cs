using System.Globalization;
using System.Text;
using Rollbeat.ContentForge.Audio.Dsp;
using Rollbeat.Engine.Packs;

namespace Rollbeat.ContentForge.Audio;

/// <summary>Makes the twelve songs, their beat grids and packs, and the sound effects.</summary>
public static class AudioForge
{
    /// <summary>Songs up to this id ship inside the game; the rest are song packs on the content server.</summary>
    public const int BuiltInSongs = 3;

    /// <summary>The decoded peak every shipped song must stay under.</summary>
    public const double MaxPeakDb = -1.2;

    public static void RunSongs(ForgeContext ctx)
    {
        var songs = SongCatalog.All;
        var outputs = new SongOutput[songs.Count];

        // Songs are independent, so they render side by side; each result lands in its own slot.
        Parallel.For(0, songs.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            outputs[i] = Make(songs[i], ctx.Seed);
        });

        var musicDir = Path.Combine(ctx.ResourcesDir, "Music");
        foreach (var song in outputs)
        {
            var id = song.Design.Id;
            var name = "song_" + id.ToString(CultureInfo.InvariantCulture);
            if (id <= BuiltInSongs)
            {
                ctx.Output.Write(Path.Combine(musicDir, name + ".ogg"), song.Ogg);
            }

            // Every song has a pack on the server, the built-in ones too: a retry after a failed
            // download always goes to the server, whichever song it was.
            ctx.Output.Write(Path.Combine(ctx.ContentDir, name), ContentPackWriter.BuildSongPack(name + ".ogg", song.Ogg));

            ctx.Output.Write(Path.Combine(ctx.BeatGridDir, name + ".json"), song.Grid.ToJson());
            ctx.Log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {song.Design.Bpm} BPM, {song.Measured.Seconds:F1} s, peak {song.Measured.PeakDb:F2} dBFS, RMS {song.Measured.RmsDb:F2} dBFS, {song.Ogg.Length / 1024} KiB"));
        }

        ctx.WriteReview("audio.md", Review(outputs));
    }

    public static void RunEffects(ForgeContext ctx)
    {
        var dir = Path.Combine(ctx.ResourcesDir, "Sounds");
        foreach (var name in EffectRenderer.Names)
        {
            var clip = EffectRenderer.Render(name, ctx.Seed);
            ctx.Output.Write(Path.Combine(dir, name + ".wav"), WavWriter.Encode(clip));
            ctx.Log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {clip.Seconds:F2} s"));
        }
    }

    /// <summary>
    /// Renders, encodes and decodes one song. Vorbis can push a peak a little past the limiter's ceiling, so a
    /// song whose decoded peak comes too close to full scale is limited lower and encoded again.
    /// </summary>
    internal static SongOutput Make(SongDesign design, int seed)
    {
        var rendered = SongRenderer.Render(design, seed);
        var serial = 0x52420000 + design.Id;
        var ogg = OggWriter.Encode(rendered.Audio, serial, "song_" + design.Id.ToString(CultureInfo.InvariantCulture));
        var measured = AudioMeasure.Decode(ogg);
        var ceiling = SongRenderer.CeilingDb;
        for (var attempt = 0; attempt < 4 && measured.PeakDb >= MaxPeakDb; attempt++)
        {
            ceiling -= measured.PeakDb - MaxPeakDb + 0.25;
            Mastering.Limit(rendered.Audio, ceiling);
            ogg = OggWriter.Encode(rendered.Audio, serial, "song_" + design.Id.ToString(CultureInfo.InvariantCulture));
            measured = AudioMeasure.Decode(ogg);
        }

        return new SongOutput(design, ogg, rendered.Grid, measured);
    }

    private static string Review(IReadOnlyList<SongOutput> songs)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Songs as shipped");
        sb.AppendLine();
        sb.AppendLine("Measured from the encoded files decoded back: RMS over both channels of the whole song, integrated loudness (ITU-R BS.1770, gated), the mean of each channel (DC offset).");
        sb.AppendLine();
        sb.AppendLine("| Song | Character | Tempo (BPM) | Key | Length (s) | Peak (dBFS) | RMS (dBFS) | Loudness (LUFS) | DC left | DC right | Size (KiB) | Sections (bars) |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var s in songs)
        {
            var sections = string.Join(", ", s.Design.Sections.Select(p => p.Kind.ToString().ToLowerInvariant() + " " + p.Bars.ToString(CultureInfo.InvariantCulture)));
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {s.Design.Id} | {s.Design.Character} | {s.Design.Bpm:0} | {s.Design.KeyName} | {s.Measured.Seconds:F1} | {s.Measured.PeakDb:F2} | {s.Measured.RmsDb:F2} | {s.Measured.Lufs:F2} | {s.Measured.MeanLeft:+0.0000;-0.0000;0.0000} | {s.Measured.MeanRight:+0.0000;-0.0000;0.0000} | {s.Ogg.Length / 1024} | {sections} |"));
        }

        var rms = songs.Select(s => s.Measured.RmsDb).ToList();
        var lufs = songs.Select(s => s.Measured.Lufs).ToList();
        sb.AppendLine();
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"Loudness spread: {lufs.Max() - lufs.Min():F2} LU (RMS spread {rms.Max() - rms.Min():F2} dB). Largest DC offset: {songs.Max(s => s.Measured.DcOffset):0.0000}. Total size: {songs.Sum(s => s.Ogg.Length) / 1024} KiB."));
        return sb.ToString();
    }
}
