namespace Rollbeat.Game.Authoring;

/// <summary>The notes the editor's mouse places and its kind buttons turn a selection into.</summary>
public enum BrushKind
{
    Tile,
    SlidingTile,
    Centre,
    Lane,
    ColourChange,
}
