/*
 * Turns one planned chart into the figures of a report row and lays those rows out as a Markdown
 * table. ChartForge calls Of once for each song it has charted, after the chart passed its checks,
 * and then hands the collected rows to Page. Of counts notes by kind and asks the validator how
 * hard the worst move is for two players. Page formats the rows in the order given and ends with a
 * rank correlation over them.
 */
using System.Globalization;
using System.Text;
using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Charts;

/// <summary>Figures of one chart for the chart report.</summary>
public sealed record ChartMeasure(
    int Id,
    int Speed,
    double Bpm,
    double LengthSeconds,
    int ColourChanges,
    int Tiles,
    int SlidingTiles,
    int CentreTiles,
    int LaneTiles,
    ChartDifficulty Difficulty,
    double TargetScore,
    double HardestMove,
    double HardestMoveCasual)
{
    /// <summary>
    /// Tiles leaves out sliding notes, so a sliding colour tile adds one here, not two.
    /// Wrong-colour tiles come from Difficulty and stay outside this sum.
    /// </summary>
    public int Total => ColourChanges + Tiles + SlidingTiles + CentreTiles + LaneTiles;

    public static ChartMeasure Of(BeatGrid grid, int speed, ChartPlan plan)
    {
        var notes = plan.Notes;
        // The arguments follow the record's parameter order, where several neighbours are plain
        // ints, so a swapped pair would still compile.
        return new ChartMeasure(
            grid.Id,
            speed,
            grid.Bpm,
            grid.LengthSeconds,
            notes.Count(n => n.Kind == NoteKind.ColourChange),
            notes.Count(n => n.Kind == NoteKind.ColourTile && !n.Slides),
            notes.Count(n => n.Slides),
            notes.Count(n => n.Kind == NoteKind.CentreTile),
            notes.Count(n => n.Kind == NoteKind.LaneTile),
            plan.Difficulty,
            plan.TargetScore,
            ChartValidator.Check(notes, speed, PlayerModel.Quick).HardestMove,
            ChartValidator.Check(notes, speed, PlayerModel.Casual).HardestMove);
    }

    /// <summary>The chart report: one row per song, no times of day, so it only changes with the charts.</summary>
    public static string Page(IReadOnlyList<ChartMeasure> rows)
    {
        // A fixed culture keeps the decimal point the same on every machine.
        var c = CultureInfo.InvariantCulture;
        var quick = PlayerModel.Quick;
        var casual = PlayerModel.Casual;
        var sb = new StringBuilder();
        sb.AppendLine("# Charts");
        sb.AppendLine();
        sb.AppendLine(string.Create(c, $"Quick player: ball up to {quick.MaxBallSpeed:0} units/s sideways, reaction {quick.ReactionSeconds} s. Casual player: up to {casual.MaxBallSpeed:0} units/s, reaction {casual.ReactionSeconds} s; songs 1 to {ChartLadder.GentleSongs} are checked against both."));
        sb.AppendLine();
        sb.AppendLine("Forced move: one no player can avoid (no place that survived every row since the last move survives this one). Comfortable move: the same for a player who keeps 10 units inside every edge the judgement allows; the measure counts these. Required speed: the 90th percentile of forced moves' distance over the time they have. Shortest reaction: the least time a forced move leaves once the quick player's swipe is taken off. Reading: the 10th percentile of the time a note stands in place before it is met. Hardest move: time the move needs over the time it has, for each player (1 = at the limit).");
        sb.AppendLine();
        sb.AppendLine("| Song | BPM | Speed | Length s | Colour changes | Colour tiles | Wrong-colour tiles | Sliding | Centre | Lane | Total | Forced moves/min | Comfortable moves/min | Required speed u/s | Shortest reaction s | Reading s | Notes/s | Measure | Aimed at | Hardest move quick | casual |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            var d = r.Difficulty;
            // Cells must keep the order and number of the heading columns above; a new column
            // needs a change in the heading, the separator row and here.
            sb.AppendLine(string.Create(c,
                $"| {r.Id} | {r.Bpm:0.#} | {r.Speed} | {r.LengthSeconds:0.0} | {r.ColourChanges} | {r.Tiles} | {d.WrongColourTiles} | {r.SlidingTiles} | {r.CentreTiles} | {r.LaneTiles} | {r.Total} | {d.ForcedPerMinute:0.0} | {d.ComfortPerMinute:0.0} | {d.RequiredSpeed:0} | {d.ShortestReaction:0.000} | {d.ReadingTime:0.00} | {d.Density:0.00} | {d.Score:0.00} | {r.TargetScore:0.00} | {r.HardestMove:0.00} | {r.HardestMoveCasual:0.00} |"));
        }

        sb.AppendLine();
        // Compares list places with scores by rank: +1 means each later song measures harder, -1
        // the reverse. The format always shows a sign, so 0.874 prints as +0.87.
        var rho = Ranks.Spearman([.. rows.Select(r => (double)r.Id)], [.. rows.Select(r => r.Difficulty.Score)]);
        sb.AppendLine(string.Create(c, $"Rank correlation of the measure with the song's place in the list: {rho:+0.00;-0.00}."));
        return sb.ToString();
    }
}
