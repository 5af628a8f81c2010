namespace Rollbeat.Charts;

/// <summary>
/// Checks a chart: the recorded format's invariants, then whether a player can play it at the song's
/// speed: a way through every row, every tile of the ball's colour within reach and safe to take, no
/// note during a jump or still coming into place, every move in time. The quick player is the default.
/// </summary>
public static class ChartValidator
{
    /// <summary>Checks a chart text. <paramref name="speed"/> is the song's speed in world units per second.</summary>
    public static ChartReport Check(string json, int speed, PlayerModel? player = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        var findings = new List<ChartFinding>();
        var notes = ChartReader.Read(json, findings);
        return CheckNotes(notes, speed, player ?? PlayerModel.Quick, findings);
    }

    /// <summary>Checks records already in memory, as a generator has them before writing.</summary>
    public static ChartReport Check(IReadOnlyList<ChartNote> notes, int speed, PlayerModel? player = null)
    {
        ArgumentNullException.ThrowIfNull(notes);
        return CheckNotes(notes, speed, player ?? PlayerModel.Quick, []);
    }

    private static ChartReport CheckNotes(IReadOnlyList<ChartNote> notes, int speed, PlayerModel player, List<ChartFinding> findings)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        if (notes.Count == 0)
        {
            if (findings.Count == 0)
            {
                findings.Add(new ChartFinding(-1, ChartRule.Empty, "the chart holds no record"));
            }

            return new ChartReport(notes, findings, 0, -1, 0);
        }

        for (var i = 0; i < notes.Count; i++)
        {
            CheckRecord(notes, i, findings);
        }

        var (hardest, hardestIndex, shortest) = ChartFairness.Check(notes, speed, player, findings);
        findings.Sort((a, b) => a.Index != b.Index ? a.Index.CompareTo(b.Index) : a.Rule.CompareTo(b.Rule));
        return new ChartReport(notes, findings, hardest, hardestIndex, shortest);
    }

    private static void CheckRecord(IReadOnlyList<ChartNote> notes, int i, List<ChartFinding> findings)
    {
        var n = notes[i];
        void Add(ChartRule rule, string message) => findings.Add(new ChartFinding(i, rule, message));

        if (n.Kind is < NoteKind.ColourChange or > NoteKind.LaneTile)
        {
            Add(ChartRule.Kind, $"\"typeball\" {(int)n.Kind} is not a note kind 0 to 3");
        }

        if (n.Color is < NoteColour.First or > NoteColour.Third)
        {
            Add(ChartRule.Colour, $"\"color\" {(int)n.Color} is not a colour index 0 to 2");
        }

        if (n.Z != 0)
        {
            Add(ChartRule.KindFields, $"z is {n.Z}, notes stand at z 0");
        }

        if (n.Kind == NoteKind.ColourTile)
        {
            if (n.X < TrackRules.TileXMin || n.X > TrackRules.TileXMax)
            {
                Add(ChartRule.XRange, $"colour tile x {n.X} is outside {TrackRules.TileXMin} to {TrackRules.TileXMax}");
            }

            if (n.IsMove is not (0 or 1))
            {
                Add(ChartRule.KindFields, $"colour tile \"ismove\" is {n.IsMove}, not 0 or 1");
            }
        }
        else if (n.Kind is >= NoteKind.ColourChange and <= NoteKind.LaneTile)
        {
            if (n.X != 0)
            {
                Add(ChartRule.KindFields, $"x is {n.X}; only colour tiles stand off the centre");
            }

            if (n.IsMove != 0)
            {
                Add(ChartRule.KindFields, $"\"ismove\" is {n.IsMove}; only colour tiles slide");
            }
        }

        if (n.Kind == NoteKind.LaneTile)
        {
            if (n.IndexOff is < 0 or > 2)
            {
                Add(ChartRule.Lane, $"lane \"indexoff\" {n.IndexOff} is not 0 to 2");
            }
            else if (n.XPosCheck != TrackRules.LaneX(n.IndexOff))
            {
                Add(ChartRule.Lane, $"lane {n.IndexOff} has \"xposcheck\" {n.XPosCheck}, not {TrackRules.LaneX(n.IndexOff)}");
            }
        }
        else if (n.XPosCheck != 0 || n.IndexOff != 0)
        {
            Add(ChartRule.KindFields, "\"xposcheck\" and \"indexoff\" are for lane tiles only and must be 0");
        }

        if (n.TrackY < 0)
        {
            Add(ChartRule.Order, $"y {n.Y} is behind the start");
        }
        else if (i > 0 && n.TrackY < notes[i - 1].TrackY)
        {
            Add(ChartRule.Order, $"y {n.TrackY} comes before the previous record's {notes[i - 1].TrackY}");
        }
    }
}
