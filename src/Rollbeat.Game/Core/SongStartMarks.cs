using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Core;

/// <summary>
/// Opt-in marks of a song's start, from the row's press to the run waiting for its first tap: the
/// program installs one when it traces its start-up and stamps each mark itself, so the game never
/// reads a clock for them. Without one a mark costs a service look-up.
/// </summary>
public sealed class SongStartMarks(Action<string> mark)
{
    /// <summary>The row's press (or the launch's own press of it): the start of a song's start.</summary>
    public const string SongChosen = "song chosen";

    /// <summary>The run waits for its first tap: the end of a song's start.</summary>
    public const string RunReady = "run ready";

    private readonly Action<string> mark = mark;

    public static void Mark(GameEngine engine, string what) => engine.GetService<SongStartMarks>()?.mark(what);
}
