namespace Rollbeat.Game.Scenes;

/// <summary>Collision layers: the ball meets notes; track-loop segments meet their carrier; nothing else.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Notes = 8;
    public const int Ball = 9;
    public const int RaceLoop = 10;
    public const int RaceCarrier = 11;
}
