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
