namespace Rollbeat.Charts;

/// <summary>
/// The notes that stand at one y: the ball meets them in the same step, so they judge one place
/// together. <see cref="Places"/> tells where the ball survives them and takes a tile of its colour.
/// </summary>
internal sealed record TrackRow(int First, int Count, int Y, double Time, NoteColour Ball, RowPlaces Places, double InPlace)
{
    /// <summary>How far inside the edges of what the judgement allows a player keeps the ball, when moves are counted.</summary>
    public const double ComfortMargin = 10;

    public int Last => First + Count - 1;

    public PlaceSet Allowed => Places.Allowed;

    public PlaceSet? Own => Places.Own;

    public bool OwnSlider => Places.OwnSlider;

    public bool OtherSlider => Places.OtherSlider;

    public int BlockedAt => Places.BlockedAt;

    /// <summary>True when the row limits where the ball may be.</summary>
    public bool Constrains => Places.Constrains;

    /// <summary>Seconds after the first tap at which a note of the given index is in place: shown when the ball meets the note three before it, then flown in.</summary>
    public static double InPlaceAt(IReadOnlyList<ChartNote> notes, int index, int speed) =>
        index < TrackRules.NotesAhead ? 0 : TimeOf(notes[index - TrackRules.NotesAhead], speed) + TrackRules.PoolShowSeconds;

    public static double TimeOf(ChartNote n, int speed) => Math.Max(0, n.TrackY) / (double)speed;

    /// <summary>Splits a chart into rows and works out each row's places; the ball starts colour 0 and only colour changes recolour it.</summary>
    public static List<TrackRow> Split(IReadOnlyList<ChartNote> notes, int speed)
    {
        var rows = new List<TrackRow>();
        var colour = NoteColour.First;
        var i = 0;
        while (i < notes.Count)
        {
            var y = Math.Max(0, notes[i].TrackY);
            var count = 1;
            while (i + count < notes.Count && Math.Max(0, notes[i + count].TrackY) == y)
            {
                count++;
            }

            var inPlace = 0.0;
            var next = colour;
            for (var k = i; k < i + count; k++)
            {
                inPlace = Math.Max(inPlace, InPlaceAt(notes, k, speed));
                if (notes[k].Kind == NoteKind.ColourChange)
                {
                    next = notes[k].Color;
                }
            }

            rows.Add(new TrackRow(i, count, y, y / (double)speed, colour, RowPlaces.Of(notes, i, count, colour), inPlace));
            colour = next;
            i += count;
        }

        return rows;
    }
}
