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
    public static IReadOnlyList<Key> RecorderKeys { get; } = [.. RecorderKeyTable.Keys.Select(k => k.Key)];

    /// <summary>The keys of the tools, digits 1 to 9 (jump to 10 % to 90 % of the song) included.</summary>
    public static IReadOnlyList<Key> ToolKeys { get; } =
        [Undo, Redo, DeleteNearest, Snap, Division, SeekBack, SeekOn, Restart, Pause, TestPlay, TestAutoplay, NextProblem, Open, Back, TempoChange, Speed, Metronome, HitSounds,
         Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    /// <summary>The key help's lines for the tools and the editor, after the recorder's own (<see cref="RecorderKeyTable.Help"/>).</summary>
    public static IReadOnlyList<KeyHelpLine> Help { get; } =
    [
        Line("U / Y", "undo / redo", Undo, Redo),
        Line("BKSP", "delete nearest", DeleteNearest),
        Line("G", "snap on / off", Snap),
        Line("D", "grid 1 … 1/16", Division),
        Line("← →", "a bar back / on", SeekBack, SeekOn),
        Line("1–9", "jump 10–90 %", Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9),
        Line("R", "restart", Restart),
        Line("P", "pause · mouse edits", Pause),
        Line("T / B", "test here / autoplay", TestPlay, TestAutoplay),
        Line("F", "next problem", NextProblem),
        Line("O", "open saved chart", Open),
        Line("TAB", "speed 100–25 %", Speed),
        Line("F5 F6", "metronome · hits", Metronome, HitSounds),
        Line("J", "tempo change here", TempoChange),
        Line("SHIFT UP DN", "tempo ±1 BPM", Key.Up, Key.Down),
        Line("SHIFT ←→", "offset ±5 ms", SeekBack, SeekOn),
        Line("^C ^V", "copy · paste", Key.C, Key.V),
        Line("H · BKSP", "mirror · delete", Key.H, DeleteNearest),
        Line("S K N", "slide·kind·colour", Key.S, Key.K, Key.N),
        Line("^B ^← →", "bookmark · jump", Bookmark, SeekBack, SeekOn),
        Line("^UP DN", "zoom (^wheel too)", Key.Up, Key.Down),
        Line("SHIFT O", "open the autosave", Open),
        Line("ESC", "back from a test", Back),
    ];

    private static KeyHelpLine Line(string label, string caption, params Key[] keys) => new(label, caption, 0, keys);
}
