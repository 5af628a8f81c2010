namespace Rollbeat.PlayMeasure;

/// <summary>What playing one chart by the game's rules shows.</summary>
internal sealed record ChartFigures(int Notes, double LastTime, IReadOnlyList<Move> Moves, IReadOnlyList<double> Landing, IReadOnlyList<double> ColourChanges, IReadOnlyList<Row> Rows, IReadOnlyList<double> NoteTimes)
{
    /// <summary>Moves shorter than this are a nudge, not a move a person plans; the tightest-move figures leave them out.</summary>
    public const double NudgeUnits = 10;

    /// <summary>Seconds of chart from the first tap to the last note.</summary>
    public double Seconds => Math.Max(1, LastTime);

    public IEnumerable<Move> RealMoves => Moves.Where(m => m.Units >= NudgeUnits);

    public Move? Tightest => RealMoves.MinBy(m => m.Seconds);

    public int MovesUnder(double seconds) => RealMoves.Count(m => m.Seconds < seconds);

    /// <summary>The least time to spare a player has anywhere in the chart, and the note of that row.</summary>
    public (double Slack, int Note) LeastSlack(Mover who) => ChartPlay.LeastSlack(Rows, who);

    /// <summary>Share of notes (from the fourth on, the first three stand in place from the start) that land in place less than <paramref name="seconds"/> before they are met.</summary>
    public double LandingUnder(double seconds) =>
        Landing.Count <= GameRules.NotesAhead ? 0 : Landing.Skip(GameRules.NotesAhead).Count(l => l < seconds) / (double)(Landing.Count - GameRules.NotesAhead);

    public double LeastLanding => Landing.Count <= GameRules.NotesAhead ? double.PositiveInfinity : Landing.Skip(GameRules.NotesAhead).Min();

    /// <summary>
    /// The longest stretch without a decision (a forced move), from the first tap to the last note,
    /// leaving out the time inside <paramref name="excluded"/> (intros, breaks) when given.
    /// </summary>
    public (double Seconds, double From, double To) LongestWithoutDecision(IReadOnlyList<(double From, double To)>? excluded = null)
    {
        var marks = new List<double> { 0 };
        marks.AddRange(RealMoves.Select(m => m.Time));
        marks.Add(LastTime);
        var best = (0.0, 0.0, 0.0);
        for (var i = 1; i < marks.Count; i++)
        {
            var len = marks[i] - marks[i - 1];
            foreach (var (a, b) in excluded ?? [])
            {
                len -= Math.Max(0, Math.Min(b, marks[i]) - Math.Max(a, marks[i - 1]));
            }

            if (len > best.Item1)
            {
                best = (len, marks[i - 1], marks[i]);
            }
        }

        return best;
    }

    public double FirstDecision => RealMoves.FirstOrDefault()?.Time ?? LastTime;

    public double MovesPerMinute => RealMoves.Count() * 60 / Seconds;

    public double UnitsPerMinute => RealMoves.Sum(m => m.Units) * 60 / Seconds;

    /// <summary>The 90th percentile of the sideways speed the moves ask for.</summary>
    public double SpeedNeeded => Percentile([.. RealMoves.Select(m => m.Speed)], 0.9);

    /// <summary>The 10th percentile of the time the moves have: the tight end of the chart.</summary>
    public double TightMoves => Percentile([.. RealMoves.Select(m => m.Seconds)], 0.1);

    public double NotesPerSecond => Notes / Seconds;

    /// <summary>The longest time without a colour change, counted from the first tap to the last note.</summary>
    public double LongestWithoutChange
    {
        get
        {
            var marks = new List<double> { 0 };
            marks.AddRange(ColourChanges);
            marks.Add(LastTime);
            return marks.Zip(marks.Skip(1), (a, b) => b - a).Max();
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        return values[(int)Math.Floor(p * (values.Count - 1))];
    }
}
