using System.Globalization;
using System.Security.Cryptography;
using Rollbeat.Analysis;
using Rollbeat.Charts;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// Makes a song of the player's own from an audio file: hears its beats, bars, sections and onsets,
/// has the chart planner lay a fair chart on them at the tempo's speed, takes the title and artist
/// from its tags (else its file name), and stages its audio and chart for the library. Runs on any
/// thread and touches no engine object; a file no song can be made from throws
/// <see cref="SongRefusedException"/> with the reason, and leaves nothing behind.
/// </summary>
public static class SongImport
{
    public const long MaxFileBytes = 1L << 30;

    /// <summary>How long one import may take before it is given up: a file that takes longer never holds up the next.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);

    /// <summary>The chart's place on the difficulty ladder: the middle, neither the first song's gentleness nor the last one's demands.</summary>
    public const double Difficulty = 0.5;

    // Shares of the progress bar: hashing, a conversion when the audio needs one, then hearing up
    // to 95 % (decoding most of it), then planning.
    private const double HashShare = 0.05;
    private const double ConvertShare = 0.45;

    /// <summary>Prepares and commits in one go: what the command line and the tests use.</summary>
    public static (MySong Song, bool AlreadyThere) Import(string path, MySongLibrary library, Action<double>? progress = null, CancellationToken cancel = default, TimeSpan? deadline = null)
    {
        var prepared = Prepare(path, library, progress, cancel, deadline);
        return prepared.Staged == null ? (prepared.Song, true) : (library.Commit(prepared.Staged, prepared.Song), false);
    }

    /// <summary>
    /// The song made from <paramref name="path"/>, staged in a folder of the library for
    /// <see cref="MySongLibrary.Commit"/>; or the library's own song when the file is one it holds
    /// already (Staged is then null).
    /// </summary>
    public static (MySong Song, string? Staged) Prepare(string path, MySongLibrary library, Action<double>? progress = null, CancellationToken cancel = default, TimeSpan? deadline = null)
    {
        ArgumentNullException.ThrowIfNull(library);
        if (SongFiles.WhyNot(path) is { } why)
        {
            throw new SongRefusedException(why);
        }

        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes)
        {
            throw new SongRefusedException($"the file is larger than {MaxFileBytes >> 20} MB");
        }

        var limit = deadline ?? Deadline;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (limit <= TimeSpan.Zero)
        {
            // No time at all: cancelled now, not by a timer that a busy thread pool may run late.
            timer.Cancel();
        }
        else
        {
            timer.CancelAfter(limit);
        }
        try
        {
            return Prepare(path, library, progress, timer.Token);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new SongRefusedException($"it took longer than {limit.TotalSeconds:0} s to hear, so it was left out");
        }
    }

    private static (MySong Song, string? Staged) Prepare(string path, MySongLibrary library, Action<double>? progress, CancellationToken cancel)
    {
        string hash;
        AudioFileKind kind;
        try
        {
            hash = Hash(path, p => progress?.Invoke(HashShare * p), cancel);
            kind = Sniff(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The player's file, not the data folder: say so in those words.
            throw new SongRefusedException(e is UnauthorizedAccessException ? "the file may not be read (its permissions forbid it)" : "the file cannot be read (it went away or changed while it was read)", e);
        }

        if (library.FindByHash(hash) is { } known)
        {
            progress?.Invoke(1);
            return (known, null);
        }

        var staged = library.Stage();
        try
        {
            // The analysis hears the audio the game will play, so the chart keeps time with it.
            var kept = 0.0;
            var audio = MySongAudio.Keep(path, kind, staged, p => progress?.Invoke(HashShare + (ConvertShare * (kept = p))), cancel);
            var from = HashShare + (kept > 0 ? ConvertShare : 0);
            var analysis = SongAnalyser.Analyse(Path.Combine(staged, audio), null, p => progress?.Invoke(from + ((0.95 - from) * p)), cancel);
            cancel.ThrowIfCancellationRequested();
            var (title, artist) = Names(path, kind);
            var (plans, speed) = LayAll(MapOf(analysis), analysis.Bpm, hash);
            var plan = plans[MySongLevel.Normal]!;

            progress?.Invoke(0.98);
            WriteCharts(staged, plans);
            File.WriteAllText(Path.Combine(staged, HeardBeat.FileName), HeardBeat.Of(analysis).ToJson());
            var song = new MySong(0, hash, title, artist, speed, analysis.Bpm, plan.Notes.Count, analysis.Sections.Count, plan.Difficulty.Score, analysis.LengthSeconds, audio, Path.GetFileName(path));
            progress?.Invoke(1);
            return (song, staged);
        }
        catch
        {
            MySongLibrary.Discard(staged);
            throw;
        }
    }

    /// <summary>
    /// The chart the planner lays on a song's map at the tempo's speed, its choices seeded by the
    /// file's hash so the same song and beat lay the same chart; the import and a change of beat
    /// both lay charts here.
    /// </summary>
    public static (ChartPlan Plan, int Speed) Lay(SongMap map, double bpm, string hash, MySongLevel level = MySongLevel.Normal)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(hash);
        var speed = SongSpeed.For(bpm);
        try
        {
            return (ChartPlanner.Plan(map, MySongLevels.Options(level, speed, SeedOf(hash))), speed);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new SongRefusedException($"no fair chart can be laid on it ({e.Message})", e);
        }
    }

    /// <summary>
    /// The song's three charts, laid side by side. NORMAL must be laid or the song is refused; an
    /// EASY or HARD chart that no fair plan fits is left out (null), and its choice offers nothing.
    /// </summary>
    public static (Dictionary<MySongLevel, ChartPlan?> Plans, int Speed) LayAll(SongMap map, double bpm, string hash)
    {
        var laid = MySongLevels.All.AsParallel().Select(level =>
        {
            try
            {
                return (level, Plan: (ChartPlan?)Lay(map, bpm, hash, level).Plan, Error: (SongRefusedException?)null);
            }
            catch (SongRefusedException e)
            {
                return (level, Plan: null, Error: e);
            }
        }).ToList();
        if (laid.Single(l => l.level == MySongLevel.Normal) is { Plan: null, Error: { } refused })
        {
            throw refused;
        }

        return (laid.ToDictionary(l => l.level, l => l.Plan), SongSpeed.For(bpm));
    }

    /// <summary>Writes each chart laid, whole, and takes away a chart of a level not laid this time (it was laid on another beat).</summary>
    public static void WriteCharts(string folder, IReadOnlyDictionary<MySongLevel, ChartPlan?> plans)
    {
        ArgumentNullException.ThrowIfNull(plans);
        foreach (var (level, plan) in plans)
        {
            var path = Path.Combine(folder, MySongLevels.ChartFile(level));
            if (plan == null)
            {
                File.Delete(path);
            }
            else
            {
                MySongLibrary.WriteWhole(path, ChartWriter.ToJson(plan.Notes));
            }
        }
    }

    /// <summary>What the planner is told of the song: its beats, bars, sections (their energy only), onsets and length.</summary>
    public static SongMap MapOf(SongAnalysis a)
    {
        ArgumentNullException.ThrowIfNull(a);
        var sections = a.Sections.Select(s => new SongSection(s.Start, s.End, SectionRole.Unknown, Math.Clamp(s.Energy, 0, 1))).ToList();
        var onsets = a.Onsets.Select(o => new Onset(o.Time, o.Strength)).ToList();
        var length = Math.Max(a.LengthSeconds, a.Beats[^1] + 0.01);
        return new SongMap(a.Beats, a.Downbeats, sections, onsets, length);
    }

    /// <summary>Title and artist from the tags, else from the file name ("Artist - Title" is split).</summary>
    public static (string Title, string Artist) Names(string path, AudioFileKind kind)
    {
        var (title, artist) = SongTags.Read(path, kind);
        if (title == null)
        {
            var name = Path.GetFileNameWithoutExtension(path).Replace('_', ' ');
            var dash = name.IndexOf(" - ", StringComparison.Ordinal);
            if (dash > 0 && artist == null)
            {
                artist = SongTags.Clean(name[..dash]);
                title = SongTags.Clean(name[(dash + 3)..]);
            }

            title ??= SongTags.Clean(name) ?? "My song";
        }

        return (title, artist ?? "Unknown artist");
    }

    private static AudioFileKind Sniff(string path)
    {
        using var f = File.OpenRead(path);
        Span<byte> head = stackalloc byte[16];
        var n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return AudioFiles.Sniff(head[..n]) ?? throw new SongRefusedException(n == 0 ? "the file is empty" : "the file is not Ogg Vorbis, MP3 or WAV audio");
    }

    internal static long SeedOf(string hash) => long.Parse(hash.AsSpan(0, 15), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static string Hash(string path, Action<double> progress, CancellationToken cancel)
    {
        using var stream = File.OpenRead(path);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[1 << 20];
        long read = 0;
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            sha.AppendData(buffer, 0, n);
            read += n;
            progress(read / (double)Math.Max(1, stream.Length));
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
