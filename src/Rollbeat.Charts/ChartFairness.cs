namespace Rollbeat.Charts;

/// <summary>
/// Plays a chart with a model of a quick player. The set of sideways places the ball can be at
/// when it meets each note is an interval; each note narrows it to the note's window and the time
/// to the next note widens it by what the ball can travel after the reaction time.
/// </summary>
internal static class ChartFairness
{
    private const double Slack = 1e-9;

    public static (double Hardest, int HardestIndex) Check(IReadOnlyList<ChartNote> notes, int speed, PlayerModel player, List<ChartFinding> findings)
    {
        var colour = NoteColour.First;
        var airborneUntil = double.NegativeInfinity;
        var airborneFrom = -1;

        // Ball places possible at the last note; "anywhere" means the player may stand at any of
        // them (after a sliding tile, whose place at contact the chart does not fix).
        double lo = 0, hi = 0;
        var anywhere = false;
        var lastTime = 0.0;
        var hardest = 0.0;
        var hardestIndex = -1;

        for (var i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            var y = (double)Math.Max(0, n.TrackY);
            var time = y / speed;

            if (n.Kind == NoteKind.ColourTile && n.Color != colour)
            {
                findings.Add(new ChartFinding(i, ChartRule.ColourRun,
                    $"colour tile of colour {(int)n.Color} while the ball is colour {(int)colour}: no colour change leads to it"));
            }

            if (y > airborneFrom && y < airborneUntil)
            {
                findings.Add(new ChartFinding(i, ChartRule.Jump,
                    $"met at y {y}, while the ball is in the air until y {airborneUntil}"));
            }

            var dt = Math.Max(0, time - lastTime);
            var reach = player.MaxBallSpeed * Math.Max(0, dt - player.ReactionSeconds);
            double gap;
            double newLo, newHi;
            var newAnywhere = false;
            if (n.Slides)
            {
                // It may be anywhere on its sweep: the worst case is a tile at either end.
                var right = Window(TrackRules.SlideRange);
                var left = Window(-TrackRules.SlideRange);
                gap = Math.Max(Gap(lo, hi, right, anywhere), Gap(lo, hi, left, anywhere));
                (newLo, newHi) = (-TrackRules.BallClamp, TrackRules.BallClamp);
                newAnywhere = true;
            }
            else
            {
                var w = WindowOf(n);
                gap = Gap(lo, hi, w, anywhere);
                if (anywhere)
                {
                    // Places reachable whichever place the player came from.
                    newLo = Math.Max(w.Lo, hi - reach);
                    newHi = Math.Min(w.Hi, lo + reach);
                    if (newLo > newHi)
                    {
                        (newLo, newHi) = (Math.Max(w.Lo, lo - reach), Math.Min(w.Hi, hi + reach));
                    }
                }
                else
                {
                    (newLo, newHi) = (Math.Max(w.Lo, lo - reach), Math.Min(w.Hi, hi + reach));
                }
            }

            if (gap > Slack)
            {
                var need = player.SecondsFor(gap);
                var ratio = dt > 0 ? need / dt : double.PositiveInfinity;
                if (ratio > hardest)
                {
                    (hardest, hardestIndex) = (ratio, i);
                }

                if (need > dt + Slack)
                {
                    findings.Add(new ChartFinding(i, ChartRule.Reach,
                        $"a sideways move of {gap:0.#} units needs {need:0.000} s, the note leaves {dt:0.000} s"));
                }
            }

            if (newLo > newHi)
            {
                // Unreachable: go on from the note's own window so later notes are still judged.
                var w = n.Slides ? (Lo: -TrackRules.BallClamp, Hi: TrackRules.BallClamp) : WindowOf(n);
                (newLo, newHi) = (w.Lo, w.Hi);
            }

            (lo, hi, anywhere) = (newLo, newHi, newAnywhere);
            lastTime = time;

            if (n.Kind == NoteKind.ColourChange)
            {
                colour = n.Color;
                airborneFrom = (int)y;
                airborneUntil = y + TrackRules.JumpLength;
            }
        }

        return (hardest, hardestIndex);
    }

    private static (double Lo, double Hi) WindowOf(ChartNote n) => n.Kind switch
    {
        NoteKind.ColourTile => Window(n.X),
        NoteKind.CentreTile => Window(0),
        NoteKind.LaneTile => Window(n.XPosCheck),
        _ => (-TrackRules.BallClamp, TrackRules.BallClamp),
    };

    private static (double Lo, double Hi) Window(double x) =>
        (Math.Max(-TrackRules.BallClamp, x - TrackRules.Tolerance), Math.Min(TrackRules.BallClamp, x + TrackRules.Tolerance));

    /// <summary>Distance to move from [lo, hi] into w: from the nearest place, or from the farthest when the player may be anywhere.</summary>
    private static double Gap(double lo, double hi, (double Lo, double Hi) w, bool anywhere) => anywhere
        ? Math.Max(0, Math.Max(w.Lo - lo, hi - w.Hi))
        : Math.Max(0, Math.Max(w.Lo - hi, lo - w.Hi));
}
