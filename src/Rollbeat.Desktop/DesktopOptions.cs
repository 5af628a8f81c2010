namespace Rollbeat.Desktop;

/// <summary>What the command line asked for, checked.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }

    /// <summary>Content server to use instead of the embedded one.</summary>
    public Uri? ContentUrl { get; init; }

    public int? Fps { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>The size came from --window: it wins over the size the window was last left at.</summary>
    public bool WindowGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Seed of the game's random numbers; null picks a new one at start (and logs it).</summary>
    public int? Seed { get; init; }

    public bool Headless { get; init; }

    public long? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string Scene { get; init; } = DesktopProgram.DefaultScene;

    public bool BenchRender { get; init; }

    /// <summary>Song to enter from the menu, as a click on its row does.</summary>
    public int? Play { get; init; }

    /// <summary>An audio file to add to the player's songs, headless, before quitting.</summary>
    public string? Import { get; init; }

    /// <summary>Song whose track the "track" view builds.</summary>
    public int? Song { get; init; }

    /// <summary>With --play: a chart file the run is built from instead of the song's own.</summary>
    public string? Chart { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>With --autoplay: the way the driver plays (the pointer unless a mode is named).</summary>
    public Rollbeat.Game.Gameplay.AutoplayMode AutoplayMode { get; init; }

    public bool QuitAfterResults { get; init; }

    /// <summary>Print how closely the ball keeps time with the music at quit.</summary>
    public bool SyncReport { get; init; }

    /// <summary>With the authoring scene: the game resources the chart is written into.</summary>
    public string? Resources { get; init; }

    /// <summary>With the authoring scene: the song's tempo for its beat grid.</summary>
    public double? Bpm { get; init; }

    /// <summary>With --autoplay: a note the driver misses on purpose.</summary>
    public int? Miss { get; init; }

    /// <summary>Rewarded videos: "real" from the production unit, "instant" granted with no video, "test" from the test unit.</summary>
    public string Ads { get; init; } = "real";

    /// <summary>Seconds a rewarded video runs before it pays.</summary>
    public double AdSeconds { get; init; } = 15;

    /// <summary>Watch the menu's free-diamonds video to its end once the menu is live, then quit.</summary>
    public bool WatchVideo { get; init; }

    /// <summary>With --play: quit once the run's song has played this many seconds.</summary>
    public double? RunSeconds { get; init; }

    /// <summary>Stalls to inject, for tests and benches; empty for none.</summary>
    public IReadOnlyList<Hitch> Hitches { get; init; } = NoHitches;

    private static readonly Hitch[] NoHitches = [];
}
