using Rollbeat.Engine.Input;

namespace Rollbeat.Game.Authoring;

/// <summary>The keys of the tools around the recorder; none is a key the recorder itself reads.</summary>
public static class AuthoringKeys
{
    public const Key Undo = Key.U;
    public const Key Redo = Key.Y;
    public const Key DeleteNearest = Key.Backspace;
    public const Key Snap = Key.G;
    public const Key Division = Key.D;
    public const Key SeekBack = Key.Left;
    public const Key SeekOn = Key.Right;
    public const Key Restart = Key.R;
    public const Key Pause = Key.P;
    public const Key TestPlay = Key.T;
    public const Key TestAutoplay = Key.B;

    /// <summary>Moves to just before the next note the checker flagged.</summary>
    public const Key NextProblem = Key.F;

    /// <summary>Opens the chart file in place of the chart in memory (twice when that has unsaved notes).</summary>
    public const Key Open = Key.O;

    /// <summary>A tempo change on the beat nearest the recorder (with Shift: taken away).</summary>
    public const Key TempoChange = Key.J;

    /// <summary>The song's speed: 100, 75, 50, 25 % (Shift goes back up).</summary>
    public const Key Speed = Key.Tab;

    public const Key Metronome = Key.F5;

    /// <summary>With Control: a bookmark on the beat here, or the one here taken away.</summary>
    public const Key Bookmark = Key.B;

    public const Key HitSounds = Key.F6;

    /// <summary>Back from a test-play to the recorder.</summary>
    public const Key Back = Key.Escape;

    /// <summary>Either shift key is down in this frame.</summary>
    public static bool ShiftHeld(InputState input) => input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);

    /// <summary>Either control key is down in this frame (the editor's copy, paste, bookmarks, zoom).</summary>
    public static bool ControlHeld(InputState input) => input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);

    /// <summary>The keys the recorder reads, in the order it reads them.</summary>
    public static IReadOnlyList<Key> RecorderKeys { get; } = [Key.Space, Key.Z, Key.X, Key.C, Key.V, Key.A, Key.Q, Key.W, Key.E, Key.M, Key.L];

    /// <summary>The keys of the tools, digits 1 to 9 (jump to 10 % to 90 % of the song) included.</summary>
    public static IReadOnlyList<Key> ToolKeys { get; } =
        [Undo, Redo, DeleteNearest, Snap, Division, SeekBack, SeekOn, Restart, Pause, TestPlay, TestAutoplay, NextProblem, Open, Back, TempoChange, Speed, Metronome, HitSounds,
         Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];
}
