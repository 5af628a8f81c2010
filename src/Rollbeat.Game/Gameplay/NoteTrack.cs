using System.Collections;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// A built track: the chart's records in track order (the win marker last) and the few note objects
/// that stand for the records in view. A record gets an object from its template's pool when it is
/// shown and gives it back when the ball's pooling hides it, so notes not yet in view are only their
/// record: no object, no hook, nothing per frame.
/// </summary>
public sealed class NoteTrack : IReadOnlyList<TrackNote>
{
    /// <summary>
    /// Track objects that can stand at once: the ball shows the note three ahead before it hides the
    /// one four behind the note it meets, so eight in a row.
    /// </summary>
    public const int Window = 8;

    private readonly TrackNote[] notes;
    private readonly InfoBall?[] bound;
    private readonly Stack<InfoBall>[] free;
    private readonly Func<int, InfoBall>? make;
    private readonly List<int> live = new(2 * Window);
    private int count;

    /// <param name="capacity">How many records the track will hold.</param>
    /// <param name="templates">How many templates its records are made from.</param>
    /// <param name="make">Makes a new, switched-off object of a template, under the track.</param>
    public NoteTrack(int capacity, int templates, Func<int, InfoBall>? make)
    {
        notes = new TrackNote[capacity];
        bound = new InfoBall?[capacity];
        free = new Stack<InfoBall>[templates];
        for (var t = 0; t < templates; t++)
        {
            free[t] = new Stack<InfoBall>(Window);
        }

        this.make = make;
    }

    /// <summary>A track of no notes.</summary>
    public static NoteTrack None { get; } = new(0, 0, null);

    public int Count => count;

    /// <summary>How many records the track holds once it is built.</summary>
    public int Capacity => notes.Length;

    /// <summary>Objects made for this track so far, in view or waiting in the pools.</summary>
    public int ObjectsMade { get; private set; }

    /// <summary>Objects standing for records now (shown, or taken and hidden until the pooling hides them).</summary>
    public int ObjectsInUse => live.Count;

    /// <summary>True once the track is taken away: its objects are gone and nothing more is shown.</summary>
    public bool IsClosed { get; private set; }

    public TrackNote this[int index] => notes[index];

    /// <summary>Appends the next record while the track is built.</summary>
    public void Add(in TrackNote note) => notes[count++] = note;

    /// <summary>Makes one more object of a template and keeps it in the pool, so that showing a note later makes nothing.</summary>
    public void Stock(int template)
    {
        if (make != null && !IsClosed)
        {
            free[template].Push(Make(template));
        }
    }

    /// <summary>The object standing for a record now, or null when the record is not in view.</summary>
    public InfoBall? Shown(int index) => index >= 0 && index < count ? bound[index] : null;

    /// <summary>True when the record's object is switched on.</summary>
    public bool IsShown(int index) => Shown(index) is { } note && note.GameObject.ActiveSelf;

    /// <summary>Where a record stands across the track at <paramref name="now"/>: its object's x, or where it would be.</summary>
    public float XOf(int index, double now) => Shown(index) is { } note ? note.Transform.LocalPosition.X : notes[index].XAt(now);

    /// <summary>The record's object, taken from its pool and placed where the record is built, not switched on.</summary>
    public InfoBall? Bring(int index)
    {
        if (index < 0 || index >= count || IsClosed)
        {
            return null;
        }

        if (bound[index] is { } already)
        {
            return already;
        }

        var t = notes[index].Template;
        var note = free[t].Count > 0 ? free[t].Pop() : make != null ? Make(t) : null;
        if (note == null)
        {
            return null;
        }

        note.Bind(notes[index]);
        bound[index] = note;
        live.Add(index);
        return note;
    }

    /// <summary>Switches the record's object on (taking one from the pool first if it has none).</summary>
    public InfoBall? Show(int index)
    {
        var note = Bring(index);
        note?.GameObject.SetActive(true);
        return note;
    }

    /// <summary>Switches the record's object off and gives it back to its pool.</summary>
    public void Hide(int index)
    {
        if (Shown(index) is not { } note)
        {
            return;
        }

        bound[index] = null;
        live.Remove(index);
        if (IsClosed || note.GameObject.IsDestroyed)
        {
            return;
        }

        note.Release();
        free[notes[index].Template].Push(note);
    }

    /// <summary>Back to the start of a run: the first three records shown at their built place, every other one given back.</summary>
    public void Restart()
    {
        for (var k = live.Count - 1; k >= 0; k--)
        {
            if (live[k] >= Rollbeat.Charts.TrackRules.NotesAhead)
            {
                Hide(live[k]);
            }
        }

        for (var k = 0; k < count && k < Rollbeat.Charts.TrackRules.NotesAhead; k++)
        {
            if (bound[k] is { } note)
            {
                note.ResetPosBall();
                note.GameObject.SetActive(true);
            }
            else
            {
                Show(k);
            }
        }
    }

    /// <summary>The track is taken away with its objects: nothing more is made or shown.</summary>
    public void Close()
    {
        if (notes.Length == 0)
        {
            // The empty track is one for every engine: nothing of it to take away.
            return;
        }

        IsClosed = true;
        live.Clear();
        Array.Clear(bound);
        foreach (var pool in free)
        {
            pool.Clear();
        }
    }

    public IEnumerator<TrackNote> GetEnumerator()
    {
        for (var k = 0; k < count; k++)
        {
            yield return notes[k];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private InfoBall Make(int template)
    {
        ObjectsMade++;
        return make!(template);
    }
}
