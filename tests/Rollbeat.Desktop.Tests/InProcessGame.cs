namespace Rollbeat.Desktop.Tests;

/// <summary>
/// The classes that run the game, or open its window, inside the test process. The game's managers
/// are statics and the window library holds one window per process, so these run one at a time; the
/// tests that start the program as a process of its own run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "the game in the test process";
}
