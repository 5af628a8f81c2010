using Rollbeat.Engine.Input;

namespace Rollbeat.Game.Authoring;

/// <summary>One line of the authoring screen's key help: the keycap's text, what it does, and the keys it stands for.</summary>
/// <param name="Tint">0 plain; 1 the keycap shows the current colour, 2 the next.</param>
public sealed record KeyHelpLine(string Label, string Caption, int Tint, IReadOnlyList<Key> Keys);
