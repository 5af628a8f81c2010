using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// What the recorder keeps while the author test-plays the chart in the game's own gameplay and comes
/// back: the chart and its history, where the recorder stood, the snap settings, the save state and
/// the outcome of the last check and test-play. One per engine, as a service.
/// </summary>
public sealed class AuthoringSession
{
    public int IdCreate { get; set; }

    public ChartDraft Draft { get; set; } = new();

    /// <summary>Notes placed so far, undone ones included: the next note is named by this plus 1.</summary>
    public int CountBall { get; set; }

    /// <summary>The recorder's y when the scene was left.</summary>
    public float RecorderY { get; set; }

    public bool IsSnap { get; set; }

    /// <summary>True once the author has changed the chart's beat grid (its tempo changes or offset): saves write it beside the chart.</summary>
    public bool GridEdited { get; set; }

    public int SnapDivision { get; set; } = 2;

    /// <summary>The song's audio, decoded once.</summary>
    public AudioClip? Clip { get; set; }

    public string ClipSource { get; set; } = string.Empty;

    /// <summary>One channel of the song and its loudness, made on a worker from <see cref="Clip"/>.</summary>
    public Task<SongSignal>? Signal { get; set; }

    /// <summary>The share of its speed the song plays at in the recorder.</summary>
    public double PlaybackRate { get; set; } = 1;

    public bool IsMetronome { get; set; }

    /// <summary>Song times the author marked, in order; saved with the chart's grid.</summary>
    public List<double> Bookmarks { get; } = [];

    /// <summary>World units across the track's column (the track's zoom).</summary>
    public float ViewWidth { get; set; } = AuthoringDesk.TrackViewWidth;

    /// <summary>True once this session has looked for an autosave left behind.</summary>
    public bool AutosaveSeen { get; set; }

    public bool IsHitSounds { get; set; }

    /// <summary>True once this session has backed up the chart it first replaced.</summary>
    public bool BackedUp { get; set; }

    /// <summary>The text of the last save, to tell whether the chart has changed since.</summary>
    public string? SavedJson { get; set; }

    public SaveOutcome? LastSave { get; set; }

    /// <summary>Why the last save could not write the chart's grid beside it (the chart itself was saved), or null.</summary>
    public string? GridSaveError { get; set; }

    public ChartVerdict? LastVerdict { get; set; }

    /// <summary>The verdict of the last save, which the screen shows with a swell even when it reads as before.</summary>
    public ChartVerdict? LastSaveVerdict { get; set; }

    public TestPlayOutcome? LastTestPlay { get; set; }

    /// <summary>Set when a test-play is asked for; the gameplay scene's test-play reads it.</summary>
    public TestPlayRequest? PendingTestPlay { get; set; }

    /// <summary>True once the hook that puts a test-play into the gameplay scene is installed.</summary>
    internal bool HookInstalled { get; set; }

    /// <summary>
    /// The recorder opens song <paramref name="id"/>: the same song as before is taken up where it
    /// was left (true); another starts afresh, with an empty chart timed by <paramref name="grid"/>,
    /// the bookmarks kept beside the chart and the song's audio found once. The audio's one channel
    /// is made on a worker either way when it is not there yet.
    /// </summary>
    public bool Open(GameEngine engine, int id, AuthoringSettings? settings, SongGrid? grid)
    {
        var resume = IdCreate == id;
        if (!resume)
        {
            IdCreate = id;
            Draft = new ChartDraft { Grid = grid };
            GridEdited = false;
            AutosaveSeen = false;
            Bookmarks.Clear();
            if (settings != null)
            {
                Bookmarks.AddRange(ChartGridFile.ReadBookmarks(AuthoringProject.ChartGridPath(settings.ResourcesRoot, id)));
            }

            CountBall = 0;
            RecorderY = 0;
            var from = "no settings";
            Clip = settings != null ? SongAudio.Load(engine, settings, out from) : null;
            ClipSource = from;
            if (Clip == null)
            {
                engine.Log.Warning($"recorder: song {id} has no audio ({ClipSource}); recording goes on in silence");
            }
        }

        if (Clip is { } clip && Signal == null)
        {
            // The waveforms and the slowed playback work from one channel of the song, made once beside the scene.
            Signal = Task.Run(() => SongSignal.Of(clip));
        }

        return resume;
    }

    /// <summary>The session of an engine, made on first use.</summary>
    public static AuthoringSession Of(GameEngine engine)
    {
        var session = engine.GetService<AuthoringSession>();
        if (session == null)
        {
            session = new AuthoringSession();
            engine.SetService(session);
        }

        return session;
    }
}
