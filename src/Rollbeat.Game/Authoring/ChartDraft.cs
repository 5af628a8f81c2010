using Rollbeat.Charts;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The chart being recorded: its records in track order, the name of the note each record placed,
/// and the history that undo and redo walk. Every change is one step of that history, however many
/// records it touches (a paste, a move of a selection, a mirror). A record goes in after every
/// record at or before its y, so recording straight through appends, and notes placed after a seek
/// back or moved still leave the chart in track order. A note keeps its number through a move or a
/// change of kind, so a selection held by numbers survives every edit.
/// </summary>
public sealed class ChartDraft
{
    private readonly List<Step> undo = [];
    private readonly List<Step> redo = [];

    /// <summary>The beat grid the chart is timed by; its edits are steps of the same history.</summary>
    public SongGrid? Grid { get; set; }

    /// <summary>The records, in track order: what a save writes.</summary>
    public List<ChartNote> Notes { get; } = [];

    /// <summary>For each record, the number its note was named by.</summary>
    public List<int> Numbers { get; } = [];

    public int Count => Notes.Count;

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>Goes up on every change, so views know when to redraw.</summary>
    public int Version { get; private set; }

    /// <summary>Where a record at <paramref name="y"/> goes: after every record whose y is not greater.</summary>
    public int IndexFor(double y)
    {
        var i = Notes.Count;
        while (i > 0 && Notes[i - 1].Y > y)
        {
            i--;
        }

        return i;
    }

    /// <summary>Replaces the whole chart (a chart opened from its file): numbered 1, 2, ... and with no history.</summary>
    public void Load(IEnumerable<ChartNote> notes)
    {
        Notes.Clear();
        Numbers.Clear();
        undo.Clear();
        redo.Clear();
        foreach (var n in notes)
        {
            Notes.Add(n);
            Numbers.Add(Notes.Count);
        }

        Version++;
    }

    /// <summary>Places a record; a new placement ends what could be redone.</summary>
    public int Add(ChartNote note, int number) => Change([], [(note, number)])[0].Index;

    /// <summary>Takes the record at <paramref name="index"/> out, as an edit that can be undone.</summary>
    public ChartEdit RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Notes.Count);
        return Change([Numbers[index]], [])[0];
    }

    /// <summary>Where the note of <paramref name="number"/> stands now, or -1.</summary>
    public int IndexOfNumber(int number) => Numbers.IndexOf(number);

    /// <summary>
    /// One step of history: the notes of <paramref name="remove"/> (by number) go, then the records of
    /// <paramref name="add"/> go in at their place along the track. A note that is both removed and
    /// added under its own number is moved or changed. Returns the edits done, in order, for the scene
    /// to follow; nothing changes (and no step is kept) when the two lists cancel out.
    /// </summary>
    public IReadOnlyList<ChartEdit> Change(IEnumerable<int> remove, IEnumerable<(ChartNote Note, int Number)> add)
    {
        var done = new List<ChartEdit>();
        foreach (var number in remove.Distinct().Select(IndexOfNumber).Where(i => i >= 0).OrderDescending().Select(i => Numbers[i]).ToList())
        {
            var i = IndexOfNumber(number);
            var edit = new ChartEdit(false, i, Notes[i], number);
            Apply(edit);
            done.Add(edit);
        }

        foreach (var (note, number) in add)
        {
            var edit = new ChartEdit(true, IndexFor(note.Y), note, number);
            Apply(edit);
            done.Add(edit);
        }

        if (done.Count == 0)
        {
            return done;
        }

        if (IsNoOp(done))
        {
            // A drag that ended where it began: nothing to keep.
            Revert(done);
            return [];
        }

        undo.Add(new Step([.. done], null, null, false));
        redo.Clear();
        return done;
    }

    /// <summary>The chart's beat grid becomes <paramref name="grid"/> (a tempo change, an offset), as one step of history.</summary>
    public void ChangeGrid(SongGrid? grid)
    {
        if (ReferenceEquals(grid, Grid))
        {
            return;
        }

        undo.Add(new Step([], Grid, grid, true));
        redo.Clear();
        Grid = grid;
        Version++;
    }

    /// <summary>Takes the last step back; returns the edits done to the notes (none for a step of the grid), or null when there is nothing to undo.</summary>
    public IReadOnlyList<ChartEdit>? Undo() => Move(undo, redo, backwards: true);

    /// <summary>Does the last undone step again; null when there is nothing to redo.</summary>
    public IReadOnlyList<ChartEdit>? Redo() => Move(redo, undo, backwards: false);

    /// <summary>The ball's colour at <paramref name="y"/>: that of the last colour change at or before it, 0 before any.</summary>
    public NoteColour ColourAt(double y)
    {
        for (var i = IndexFor(y) - 1; i >= 0; i--)
        {
            if (Notes[i].Kind == NoteKind.ColourChange)
            {
                return Notes[i].Color;
            }
        }

        return NoteColour.First;
    }

    /// <summary>The record nearest to <paramref name="y"/> within <paramref name="within"/> units (the later one on a tie), or -1.</summary>
    public int NearestTo(double y, double within)
    {
        var best = -1;
        var bestDistance = double.PositiveInfinity;
        for (var i = 0; i < Notes.Count; i++)
        {
            var d = Math.Abs(Notes[i].Y - y);
            if (d <= within && d <= bestDistance)
            {
                (best, bestDistance) = (i, d);
            }
        }

        return best;
    }

    /// <summary>The chart file's text: compact JSON with the records in track order.</summary>
    public string ToJson() => ChartWriter.ToJson(Notes);

    private List<ChartEdit>? Move(List<Step> from, List<Step> to, bool backwards)
    {
        if (from.Count == 0)
        {
            return null;
        }

        var step = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(step);
        if (step.IsGrid)
        {
            Grid = backwards ? step.GridBefore : step.GridAfter;
            Version++;
            return [];
        }

        var edits = step.Edits;
        var applied = new List<ChartEdit>(edits.Length);
        if (backwards)
        {
            for (var i = edits.Length - 1; i >= 0; i--)
            {
                applied.Add(edits[i].Inverse);
            }
        }
        else
        {
            applied.AddRange(edits);
        }

        foreach (var e in applied)
        {
            Apply(e);
        }

        return applied;
    }

    private void Revert(List<ChartEdit> done)
    {
        for (var i = done.Count - 1; i >= 0; i--)
        {
            Apply(done[i].Inverse);
        }
    }

    /// <summary>True when every note a step took out went back in as it was, under its number.</summary>
    private static bool IsNoOp(List<ChartEdit> done)
    {
        var removed = done.Where(e => !e.Added).Select(e => (e.Number, e.Note)).ToHashSet();
        var added = done.Where(e => e.Added).Select(e => (e.Number, e.Note)).ToHashSet();
        return removed.SetEquals(added);
    }

    private void Apply(ChartEdit edit)
    {
        if (edit.Added)
        {
            Notes.Insert(edit.Index, edit.Note);
            Numbers.Insert(edit.Index, edit.Number);
        }
        else
        {
            Notes.RemoveAt(edit.Index);
            Numbers.RemoveAt(edit.Index);
        }

        Version++;
    }

    /// <summary>One step of history: edits of the notes, or a change of the grid.</summary>
    private sealed record Step(ChartEdit[] Edits, SongGrid? GridBefore, SongGrid? GridAfter, bool IsGrid);
}
