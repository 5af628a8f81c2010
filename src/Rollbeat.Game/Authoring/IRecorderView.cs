using Rollbeat.Charts;
using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The recorder as the screens around it see it: read only. What they change, they change through
/// the recorder's operations.
/// </summary>
public interface IRecorderView
{
    /// <summary>The song being charted (1-based).</summary>
    int idCreate { get; }

    /// <summary>The song's speed in world units per second.</summary>
    float speed { get; }

    /// <summary>Why the recorder cannot record (a song the catalogue lacks), or null.</summary>
    string? Problem { get; }

    AuthoringSettings? Settings { get; }

    /// <summary>The scene's camera, kept level with the recorder.</summary>
    Camera? Cam { get; }

    bool isRun { get; }

    bool isPause { get; }

    bool isSnap { get; }

    /// <summary>Snap steps per beat.</summary>
    int snapDivision { get; }

    /// <summary>The chart's beat grid, if it has one.</summary>
    SongGrid? grid { get; }

    /// <summary>The current colour index, 0 to 2.</summary>
    int idBalling { get; }

    /// <summary>The recorder's distance along the track.</summary>
    float Y { get; }

    double SongTime { get; }

    double SongLength { get; }

    double PlaybackRate { get; }

    bool IsPreparingSlow { get; }

    /// <summary>The chart's records, in track order.</summary>
    IReadOnlyList<ChartNote> Notes { get; }

    /// <summary>Goes up on every change of the chart.</summary>
    int Version { get; }

    bool HasUnsavedChanges { get; }

    /// <summary>What the recorder keeps across a test-play: the last save, check and test-play among it.</summary>
    AuthoringSession Session { get; }
}
