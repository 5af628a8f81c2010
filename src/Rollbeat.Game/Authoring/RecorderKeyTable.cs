using Rollbeat.Engine.Input;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The recorder's keys in the order it tests them each frame; every key that went down in a frame
/// acts, each once. The key help draws its first lines from the same table.
/// </summary>
public static class RecorderKeyTable
{
    public static IReadOnlyList<RecorderKey> Keys { get; } =
    [
        new(Key.Space, true, r => r.StartSong(), "SPACE", "start the song"),
        new(Key.Z, false, r => r.SpawnBall_1_True(0), "Z", "tile", 1),
        new(Key.X, false, r => r.SpawnBall_1_True(1), "X", "sliding tile", 1),
        new(Key.C, false, r => r.SpawnBall_1_False(0), "C", "tile (next colour)", 2),
        new(Key.V, false, r => r.SpawnBall_1_False(1), "V", "sliding (next)", 2),
        new(Key.A, false, r => r.SpawnBall_2(), "A", "centre tile"),
        new(Key.Q, false, r => r.SpawnBall_3(0), "Q W E", "lane L · M · R"),
        new(Key.W, false, r => r.SpawnBall_3(1), "Q W E", "lane L · M · R"),
        new(Key.E, false, r => r.SpawnBall_3(2), "Q W E", "lane L · M · R"),
        new(Key.M, false, r => r.SpawnConvert(), "M", "colour change", 2),
        new(Key.L, true, r => r.CreateJson(), "L", "save + check"),
    ];

    /// <summary>The lines of the key help for these keys: one per label, in the table's order.</summary>
    public static IReadOnlyList<KeyHelpLine> Help { get; } =
        [.. Keys.GroupBy(k => k.Label, StringComparer.Ordinal).Select(g => new KeyHelpLine(g.Key, g.First().Caption, g.First().Tint, [.. g.Select(k => k.Key)]))];

    /// <summary>The keys of the table that act this frame, in the table's order.</summary>
    public static IEnumerable<RecorderKey> Pressed(InputState input)
    {
        var control = AuthoringKeys.ControlHeld(input);
        return Keys.Where(k => input.IsKeyPressed(k.Key) && (k.WithControl || !control));
    }
}
