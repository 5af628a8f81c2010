using System.Globalization;
using System.Text;
using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Charts;

/// <summary>Figures of one chart for the review page.</summary>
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
    double DropDensity,
    double HardestMove,
    double HardestMoveAt)
{
    public int Total => ColourChanges + Tiles + SlidingTiles + CentreTiles + LaneTiles;

    public static ChartMeasure Of(BeatGrid grid, int speed, IReadOnlyList<ChartNote> notes)
    {
        var report = ChartValidator.Check(notes, speed);
        var dropSeconds = 0.0;
        var dropNotes = 0;
        foreach (var s in grid.Sections.Where(s => s.Kind == "drop"))
        {
            var from = grid.TimeOf(s.StartBeat);
            var to = grid.TimeOf(s.EndBeat);
            var inDrop = notes.Count(n => n.Y / speed >= from && n.Y / speed < to);
            if (inDrop > 0)
            {
                dropSeconds += to - from;
                dropNotes += inDrop;
            }
        }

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
            dropSeconds > 0 ? dropNotes / dropSeconds : 0,
            report.HardestMove,
            report.HardestMoveIndex >= 0 ? notes[report.HardestMoveIndex].Y / speed : 0);
    }

    /// <summary>The review page: one row per song, no times of day, so it only changes with the charts.</summary>
    public static string Page(IReadOnlyList<ChartMeasure> rows, PlayerModel player)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Charts");
        sb.AppendLine();
        sb.AppendLine(string.Create(c, $"Quick player: ball up to {player.MaxBallSpeed:0} units/s sideways (full-width swipe of {player.ScreenWidthWorld:0} units in {player.FullSwipeSeconds} s, drag gain {TrackRules.DragGain}), reaction {player.ReactionSeconds} s. Hardest move = time the move needs over the time the chart leaves (1 = at the limit)."));
        sb.AppendLine();
        sb.AppendLine("| Song | BPM | Speed | Length s | Colour changes | Colour tiles | Sliding | Centre | Lane | Total | Drop notes/s | Drop notes/beat | Hardest move | at s |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            sb.AppendLine(string.Create(c,
                $"| {r.Id} | {r.Bpm:0.#} | {r.Speed} | {r.LengthSeconds:0.0} | {r.ColourChanges} | {r.Tiles} | {r.SlidingTiles} | {r.CentreTiles} | {r.LaneTiles} | {r.Total} | {r.DropDensity:0.00} | {r.DropDensity * 60 / r.Bpm:0.00} | {r.HardestMove:0.00} | {r.HardestMoveAt:0.0} |"));
        }

        return sb.ToString();
    }
}
