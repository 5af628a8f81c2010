using Rollbeat.Charts;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The chart a test-play from the middle of the song runs on: the notes from the recorder's time on,
/// moved back along the track so that the run starts <see cref="LeadIn"/> seconds before the first of
/// them, with the song starting at that same point. A ball that must already be of another colour
/// there gets a colour change early in the lead-in.
/// </summary>
public sealed record TestPlayChart(string Json, double StartSeconds, int FirstIndex, bool AddedChange, int NoteCount)
{
    /// <summary>Seconds of song before the first note of a test-play from the middle.</summary>
    public const double LeadIn = 2.0;

    /// <summary>Where in the lead-in the colour change stands, as a share of it (after its jump the ball has time to settle).</summary>
    public const double ChangeAt = 0.25;

    /// <summary>The index in the whole chart of note <paramref name="index"/> of the test-play's chart, or -1 for the added colour change.</summary>
    public int ChartIndex(int index) => index < 0 ? index : AddedChange ? (index == 0 ? -1 : FirstIndex + index - 1) : FirstIndex + index;

    /// <summary>From <paramref name="from"/> seconds on (0 or less: the whole chart as it is).</summary>
    public static TestPlayChart From(IReadOnlyList<ChartNote> notes, double speed, double from)
    {
        if (from <= 0 || speed <= 0)
        {
            return new TestPlayChart(ChartWriter.ToJson(notes), 0, 0, false, notes.Count);
        }

        var start = Math.Max(0, from - LeadIn);
        var shift = start * speed;
        var first = 0;
        while (first < notes.Count && notes[first].Y < (from * speed) - 0.5)
        {
            first++;
        }

        var colour = NoteColour.First;
        for (var i = first - 1; i >= 0; i--)
        {
            if (notes[i].Kind == NoteKind.ColourChange)
            {
                colour = notes[i].Color;
                break;
            }
        }

        var kept = new List<ChartNote>(notes.Count - first + 1);
        var added = colour != NoteColour.First;
        if (added)
        {
            kept.Add(ChartNote.ColourChangeTo(Math.Round((from - start) * ChangeAt * speed), colour));
        }

        for (var i = first; i < notes.Count; i++)
        {
            kept.Add(notes[i] with { Y = Math.Max(0, Math.Round(notes[i].Y - shift)) });
        }

        return new TestPlayChart(ChartWriter.ToJson(kept), start, first, added, kept.Count);
    }
}
