namespace Rollbeat.Charts;

/// <summary>
/// What the notes of one row leave a ball of a given colour: where it survives them
/// (<see cref="Allowed"/>), the same kept a comfortable margin from every edge
/// (<see cref="Comfort"/>, for counting moves), and where it takes a static tile of its own colour
/// (<see cref="Own"/>, null when there is none).
/// </summary>
internal sealed record RowPlaces(
    PlaceSet Allowed,
    PlaceSet Comfort,
    PlaceSet? Own,
    bool OwnSlider,
    bool OtherSlider,
    int BlockedAt,
    (int First, int Second) DoubleLoss)
{
    /// <summary>True when the row limits where the ball may be.</summary>
    public bool Constrains => OtherSlider || !IsWholeTrack(Allowed);

    public static bool IsWholeTrack(PlaceSet set) => set.Spans.Count == 1 && set.Spans[0] == PlaceSet.Track.Spans[0];

    /// <summary>Judges the notes <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1 of a chart for a ball of colour <paramref name="ball"/>.</summary>
    public static RowPlaces Of(IReadOnlyList<ChartNote> notes, int first, int count, NoteColour ball)
    {
        var allowed = PlaceSet.Track;
        var comfort = PlaceSet.Track;
        PlaceSet? own = null;
        bool ownSlider = false, otherSlider = false;
        var blockedAt = -1;
        var doubleLoss = (-1, -1);
        var losers = new List<(int Index, PlaceSet? Where)>();
        var inner = TrackRules.Tolerance - TrackRow.ComfortMargin;
        var outer = TrackRules.Tolerance + TrackRow.ComfortMargin;
        for (var k = first; k < first + count; k++)
        {
            var n = notes[k];
            switch (n.Kind)
            {
                case NoteKind.ColourTile when n.Slides:
                    ownSlider |= n.Color == ball;
                    otherSlider |= n.Color != ball;
                    break;
                case NoteKind.ColourTile when n.Color == ball:
                    own = (own ?? PlaceSet.Empty).Union(PlaceSet.Window(n.X));
                    break;
                case NoteKind.ColourTile:
                    allowed = allowed.Avoiding(n.X);
                    comfort = comfort.Avoiding(n.X, outer);
                    break;
                case NoteKind.CentreTile:
                    allowed = allowed.Intersect(PlaceSet.Window(0));
                    comfort = comfort.Intersect(PlaceSet.Window(0, inner));
                    break;
                case NoteKind.LaneTile:
                    allowed = allowed.Intersect(PlaceSet.Window(n.XPosCheck));
                    comfort = comfort.Intersect(PlaceSet.Window(n.XPosCheck, inner));
                    break;
            }

            if (allowed.IsEmpty && blockedAt < 0)
            {
                blockedAt = k;
            }

            // Only the notes that can end the run are paired, each with the losing ones before it.
            // Two losing notes whose places do not overlap need room across the track, so few are
            // ever kept before a pair is found: linear in the row however many notes stand in it.
            if (doubleLoss.Item1 < 0 && Loses(n, ball, out var b))
            {
                foreach (var (j, a) in losers)
                {
                    if (a is null || b is null || !a.Intersect(b).IsEmpty)
                    {
                        doubleLoss = (j, k);
                        break;
                    }
                }

                losers.Add((k, b));
            }
        }

        return new RowPlaces(allowed, comfort, own?.Intersect(allowed), ownSlider, otherSlider, blockedAt, doubleLoss);
    }

    /// <summary>
    /// True for a note that can end the run, with the places where it does (null for a sliding tile
    /// of another colour, which can be anywhere).
    /// </summary>
    private static bool Loses(ChartNote n, NoteColour ball, out PlaceSet? where)
    {
        where = n.Kind switch
        {
            NoteKind.ColourTile when n.Color != ball && !n.Slides => PlaceSet.Window(n.X),
            NoteKind.CentreTile => PlaceSet.Track.Avoiding(0),
            NoteKind.LaneTile => PlaceSet.Track.Avoiding(n.XPosCheck),
            _ => null,
        };
        return where != null || (n.Kind == NoteKind.ColourTile && n.Color != ball && n.Slides);
    }
}
