namespace Rollbeat.Charts;

/// <summary>
/// Plays a chart with a model of a player, row by row (the notes at one y are met together). Two
/// players are followed: one who may stand anywhere the notes let it live, and one who also goes
/// for every tile of its own colour, as the tiles invite. Each carries the set of places it can be
/// at; the time to the next row widens the set by what the ball can travel after the reaction time,
/// and the row narrows it to where the ball survives (and, for the second, takes its colour's tile).
/// A move neither can make in time, a row no place survives, or a tile of the ball's colour that
/// cannot be taken safely is a finding.
/// </summary>
internal static class ChartFairness
{
    private const double Slack = 1e-9;

    // Where a sliding tile of another colour may be when it is met, sampled across its sweep.
    private const double SweepStep = 0.5;

    public static (double Hardest, int HardestIndex, double ShortestReaction) Check(IReadOnlyList<ChartNote> notes, int speed, PlayerModel player, List<ChartFinding> findings)
    {
        var rows = TrackRow.Split(notes, speed);
        CheckJumps(notes, rows, findings);
        CheckReading(notes, speed, findings);

        var free = new Walker(PlaceSet.Point(0));
        var guided = new Walker(PlaceSet.Point(0));
        var lastTime = 0.0;
        var hardest = 0.0;
        var hardestIndex = -1;
        var shortest = double.PositiveInfinity;
        foreach (var row in rows)
        {
            var dt = Math.Max(0, row.Time - Math.Max(lastTime, row.InPlace));
            var reach = player.ReachIn(dt);
            lastTime = row.Time;
            var key = KeyNote(notes, row);
            if (row.Places.DoubleLoss.First >= 0)
            {
                var (a, b) = row.Places.DoubleLoss;
                findings.Add(new ChartFinding(b, ChartRule.DoubleLoss,
                    $"a ball in the wrong place at y {row.Y} loses the run on notes {a} and {b} at once"));
            }

            if (row.BlockedAt >= 0)
            {
                findings.Add(new ChartFinding(row.BlockedAt, ChartRule.Blocked,
                    $"no place across the track survives the notes at y {row.Y}: tiles of another colour, centre and lane tiles leave no way through"));
                free = guided = new Walker(PlaceSet.Track);
                continue;
            }

            if (row.OtherSlider && WorstSweep(guided.Places, guided.Anywhere, row.Allowed).Blocked)
            {
                findings.Add(new ChartFinding(key, ChartRule.Blocked,
                    $"a sliding tile of another colour can stand on the only way through at y {row.Y}"));
                free = guided = new Walker(PlaceSet.Track, Anywhere: true);
                continue;
            }

            if (row.Own is { IsEmpty: true })
            {
                findings.Add(new ChartFinding(key, ChartRule.Lure,
                    $"the tile of the ball's colour at y {row.Y} cannot be taken without losing the run on another note there"));
            }

            var freeGap = free.GapTo(row, row.Allowed);
            free = free.Step(row, reach, row.Allowed);

            // The second player goes for its colour: a static tile of it, or a sliding one wherever
            // it may be; otherwise it only has to live.
            var target = row.Own is { IsEmpty: false } own ? own : row.Allowed;
            var chase = row.Own is null && row.OwnSlider && !row.OtherSlider;
            var gap = chase ? ChaseGap(guided, row.Allowed) : guided.GapTo(row, target);
            if (gap > Slack)
            {
                var need = player.SecondsFor(gap);
                var ratio = dt > 0 ? need / dt : double.PositiveInfinity;
                shortest = Math.Min(shortest, dt - (need - player.ReactionSeconds));
                if (ratio > hardest)
                {
                    (hardest, hardestIndex) = (ratio, key);
                }

                if (gap > reach + Slack)
                {
                    var who = freeGap > reach + Slack || free.Places.IsEmpty ? "no player can make it" : "a player who goes for its colour's tiles cannot make it";
                    findings.Add(new ChartFinding(key, ChartRule.Reach,
                        $"a sideways move of {gap:0.#} units needs {need:0.000} s, the note leaves {dt:0.000} s: {who}"));
                }
            }

            guided = chase ? guided.Step(row, reach, row.Allowed, anywhere: true) : guided.Step(row, reach, target);
            if (free.Places.IsEmpty)
            {
                free = new Walker(row.Allowed);
            }

            if (guided.Places.IsEmpty)
            {
                guided = new Walker(target);
            }
        }

        return (hardest, hardestIndex, double.IsFinite(shortest) ? shortest : 0);
    }

    /// <summary>The note a row's findings name: its first tile, or its first note.</summary>
    private static int KeyNote(IReadOnlyList<ChartNote> notes, TrackRow row)
    {
        for (var k = row.First; k <= row.Last; k++)
        {
            if (notes[k].Kind is NoteKind.ColourTile or NoteKind.CentreTile or NoteKind.LaneTile)
            {
                return k;
            }
        }

        return row.First;
    }

    /// <summary>Distance the ball needs to catch a sliding tile of its colour that may be at either end of its sweep.</summary>
    private static double ChaseGap(Walker w, PlaceSet allowed)
    {
        var worst = 0.0;
        foreach (var end in (ReadOnlySpan<double>)[-TrackRules.SlideRange, TrackRules.SlideRange])
        {
            var at = PlaceSet.Window(end).Intersect(allowed);
            worst = Math.Max(worst, w.Gap(at.IsEmpty ? allowed : at));
        }

        return worst;
    }

    /// <summary>
    /// The largest move a sliding tile of another colour can ask for, wherever it stands when met,
    /// from the nearest of <paramref name="from"/> (or the farthest, when the player may be at any).
    /// </summary>
    internal static (double Gap, bool Blocked) WorstSweep(PlaceSet from, bool anywhere, PlaceSet allowed)
    {
        var worst = 0.0;
        for (double p = -TrackRules.SlideRange; p <= TrackRules.SlideRange + Slack; p += SweepStep)
        {
            var free = allowed.Avoiding(p);
            if (free.IsEmpty)
            {
                return (double.PositiveInfinity, true);
            }

            worst = Math.Max(worst, anywhere ? free.DistanceFromFarthest(from) : free.DistanceFromNearest(from));
        }

        return (worst, false);
    }

    /// <summary>Notes met while the ball is in the air from a colour change, or at the very place of one.</summary>
    private static void CheckJumps(IReadOnlyList<ChartNote> notes, List<TrackRow> rows, List<ChartFinding> findings)
    {
        var airborneFrom = -1.0;
        var airborneUntil = double.NegativeInfinity;
        foreach (var row in rows)
        {
            var changes = false;
            for (var k = row.First; k <= row.Last; k++)
            {
                changes |= notes[k].Kind == NoteKind.ColourChange;
            }

            for (var k = row.First; k <= row.Last; k++)
            {
                var n = notes[k];
                if (row.Y > airborneFrom && row.Y < airborneUntil)
                {
                    findings.Add(new ChartFinding(k, ChartRule.Jump, $"met at y {row.Y}, while the ball is in the air until y {airborneUntil}"));
                }
                else if (changes && n.Kind != NoteKind.ColourChange)
                {
                    findings.Add(new ChartFinding(k, ChartRule.Jump, $"stands at y {row.Y} with a colour change, so which colour judges it is left to chance"));
                }
            }

            if (changes)
            {
                airborneFrom = row.Y;
                airborneUntil = row.Y + (double)TrackRules.JumpLength;
            }
        }
    }

    /// <summary>A note shown so shortly before the ball meets it that it is still flying into place.</summary>
    private static void CheckReading(IReadOnlyList<ChartNote> notes, int speed, List<ChartFinding> findings)
    {
        for (var k = TrackRules.NotesAhead; k < notes.Count; k++)
        {
            var shown = TrackRow.TimeOf(notes[k - TrackRules.NotesAhead], speed);
            var met = TrackRow.TimeOf(notes[k], speed);
            if (met - shown < TrackRules.PoolShowSeconds - Slack)
            {
                findings.Add(new ChartFinding(k, ChartRule.Reading,
                    $"shown {met - shown:0.000} s before the ball meets it (when the ball meets note {k - TrackRules.NotesAhead}), but it needs {TrackRules.PoolShowSeconds} s to come into place"));
            }
        }
    }

    /// <summary>
    /// Where one player can be. Normally it picks the best of its places; after a sliding tile it may
    /// have been pushed to any of them, so the next move is measured from the farthest.
    /// </summary>
    private readonly record struct Walker(PlaceSet Places, bool Anywhere = false)
    {
        public double Gap(PlaceSet to) => Anywhere ? to.DistanceFromFarthest(Places) : to.DistanceFromNearest(Places);

        public double GapTo(TrackRow row, PlaceSet to) => row.OtherSlider ? WorstSweep(Places, Anywhere, to).Gap : Gap(to);

        public Walker Step(TrackRow row, double reach, PlaceSet to, bool anywhere = false) =>
            new(Places.Expand(reach).Intersect(to), anywhere || row.OtherSlider);
    }
}
