using Rollbeat.Engine.Input;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// One key of the recorder: what it does, whether it still acts while Control is held (Control
/// with a letter is otherwise the editor's), and how the key help shows it (keys that share a
/// <paramref name="Label"/> share one line of the help).
/// </summary>
/// <param name="Tint">0 plain; 1 the keycap shows the current colour, 2 the next.</param>
public sealed record RecorderKey(Key Key, bool WithControl, Action<PlayCreate> Act, string Label, string Caption, int Tint = 0);
