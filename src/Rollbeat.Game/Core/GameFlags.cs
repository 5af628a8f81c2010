namespace Rollbeat.Game.Core;

/// <summary>The game's two run-wide flags, kept on the engine so a new start begins with both false.</summary>
internal sealed class GameFlags
{
    public bool isStartGame;

    public bool isOnMusic;
}
