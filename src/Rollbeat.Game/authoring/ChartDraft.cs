using Rollbeat.Charts;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The chart being recorded: its records in track order, the name of the note each record placed,
/// and the history of placements and removals that undo and redo walk. A record goes in after every
/// record at or before its y, so recording straight through appends, and notes placed after a seek
/// back still leave the chart in track order.
/// </summary>
public sealed class ChartDraft
{
    private readonly List<ChartEdit> undo = [];
    private readonly List<ChartEdit> redo = [];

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
    public int Add(ChartNote note, int number)
    {
        var edit = new ChartEdit(true, IndexFor(note.Y), note, number);
        Apply(edit);
        undo.Add(edit);
        redo.Clear();
        return edit.Index;
    }

    /// <summary>Takes the record at <paramref name="index"/> out, as an edit that can be undone.</summary>
    public ChartEdit RemoveAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Notes.Count);
        var edit = new ChartEdit(false, index, Notes[index], Numbers[index]);
        Apply(edit);
        undo.Add(edit);
        redo.Clear();
        return edit;
    }

    /// <summary>Takes the last edit back; returns what was done to the chart, or null when there is nothing to undo.</summary>
    public ChartEdit? Undo() => Move(undo, redo);

    /// <summary>Does the last undone edit again; null when there is nothing to redo.</summary>
    public ChartEdit? Redo() => Move(redo, undo);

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

    private ChartEdit? Move(List<ChartEdit> from, List<ChartEdit> to)
    {
        if (from.Count == 0)
        {
            return null;
        }

        var edit = from[^1];
        from.RemoveAt(from.Count - 1);
        var applied = from == undo ? edit.Inverse : edit;
        Apply(applied);
        to.Add(edit);
        return applied;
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
}
