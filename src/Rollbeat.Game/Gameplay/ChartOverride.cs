namespace Rollbeat.Game.Gameplay;

/// <summary>
/// A chart text the level builder takes in place of a song's chart resource, so that a chart still
/// being recorded can be played before it is saved. An engine service; <see cref="idLevel"/> 0 means none.
/// </summary>
public sealed class ChartOverride
{
    public int idLevel { get; set; }

    public string Json { get; set; } = string.Empty;
}
