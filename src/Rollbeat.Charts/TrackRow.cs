namespace Rollbeat.Charts;

/// <summary>
/// The notes that stand at one y: the ball meets them in the same step, so they judge one place
/// together. <see cref="Allowed"/> is where the ball survives them; <see cref="Own"/> where it takes
/// a static tile of its own colour among them (null when there is none).
/// </summary>
internal sealed record TrackRow(
    int First,
    int Count,
    int Y,
    double Time,
    NoteColour Ball,
    PlaceSet Allowed,
    int BlockedAt,
    PlaceSet? Own,
    bool OwnSlider,
    bool OtherSlider,
    double InPlace)
{
    public int Last => First + Count - 1;

    /// <summary>True when the row limits where the ball may be.</summary>
    public bool Constrains => OtherSlider || Allowed.Spans.Count != 1 || Allowed.Spans[0] != PlaceSet.Track.Spans[0];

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

            var allowed = PlaceSet.Track;
            var blockedAt = -1;
            PlaceSet? own = null;
            bool ownSlider = false, otherSlider = false;
            var inPlace = 0.0;
            var next = colour;
            for (var k = i; k < i + count; k++)
            {
                var n = notes[k];
                inPlace = Math.Max(inPlace, InPlaceAt(notes, k, speed));
                switch (n.Kind)
                {
                    case NoteKind.ColourChange:
                        next = n.Color;
                        break;
                    case NoteKind.ColourTile when n.Slides:
                        ownSlider |= n.Color == colour;
                        otherSlider |= n.Color != colour;
                        break;
                    case NoteKind.ColourTile when n.Color == colour:
                        own = (own ?? PlaceSet.Empty).Union(PlaceSet.Window(n.X));
                        break;
                    case NoteKind.ColourTile:
                        allowed = allowed.Avoiding(n.X);
                        break;
                    case NoteKind.CentreTile:
                        allowed = allowed.Intersect(PlaceSet.Window(0));
                        break;
                    case NoteKind.LaneTile:
                        allowed = allowed.Intersect(PlaceSet.Window(n.XPosCheck));
                        break;
                }

                if (allowed.IsEmpty && blockedAt < 0)
                {
                    blockedAt = k;
                }
            }

            rows.Add(new TrackRow(i, count, y, y / (double)speed, colour, allowed, blockedAt, own?.Intersect(allowed), ownSlider, otherSlider, inPlace));
            colour = next;
            i += count;
        }

        return rows;
    }
}
