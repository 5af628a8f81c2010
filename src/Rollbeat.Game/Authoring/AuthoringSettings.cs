namespace Rollbeat.Game.Authoring;

/// <summary>What the authoring scene records and where: set by whoever opens the scene, read by its builder.</summary>
public sealed class AuthoringSettings
{
    /// <summary>The song being charted (1-based).</summary>
    public int IdCreate { get; init; } = 1;

    /// <summary>The game resources the chart is written into: its "LevelMap" folder takes "level_N.json".</summary>
    public required string ResourcesRoot { get; init; }

    /// <summary>The author's project (the folder with the solution file), where song packs and beat grids are found; null when none.</summary>
    public string? ProjectRoot { get; init; }

    /// <summary>A tempo given by the author; it wins over the song's beat-grid file.</summary>
    public double? Bpm { get; init; }

    /// <summary>The player's saved settings, read for the audio offset calibrated for the output in use; null when there are none.</summary>
    public Rollbeat.Engine.Storage.IKeyValueStore? PlayerStore { get; init; }
}
