using System.Globalization;
using System.Text;
using Rollbeat.Charts;

namespace Rollbeat.Game.Authoring;

/// <summary>The chart checker's verdict on a saved chart, in the words the recorder shows.</summary>
public sealed class ChartVerdict
{
    private ChartVerdict(ChartReport report, int speed)
    {
        Report = report;
        Speed = speed;
    }

    public ChartReport Report { get; }

    public int Speed { get; }

    public bool IsValid => Report.IsValid;

    /// <summary>Chart indices of the records a finding names, each once, in order.</summary>
    public IReadOnlyList<int> FlaggedNotes => [.. Report.Findings.Where(f => f.Index >= 0).Select(f => f.Index).Distinct().Order()];

    public static ChartVerdict Check(IReadOnlyList<ChartNote> notes, int speed) => new(ChartValidator.Check(notes, Math.Max(1, speed)), Math.Max(1, speed));

    /// <summary>Checks a chart's text as the game would read it.</summary>
    public static ChartVerdict Check(string json, int speed) => new(ChartValidator.Check(json, Math.Max(1, speed)), Math.Max(1, speed));

    /// <summary>One line: valid with the count and the hardest move, or the number of problems.</summary>
    public string Headline => IsValid
        ? string.Create(CultureInfo.InvariantCulture, $"VALID · {Report.Notes.Count} NOTE{(Report.Notes.Count == 1 ? string.Empty : "S")} · HARDEST MOVE {Report.HardestMove:0.00}")
        : string.Create(CultureInfo.InvariantCulture, $"{Report.Findings.Count} PROBLEM{(Report.Findings.Count == 1 ? string.Empty : "S")} IN {FlaggedNotes.Count} NOTE{(FlaggedNotes.Count == 1 ? string.Empty : "S")}");

    /// <summary>The first findings, one a line, each with the song time of its note.</summary>
    public string Details(int lines)
    {
        var sb = new StringBuilder();
        foreach (var f in Report.Findings.Take(lines))
        {
            if (sb.Length > 0)
            {
                sb.Append('\n');
            }

            if (f.Index >= 0 && f.Index < Report.Notes.Count)
            {
                var t = Math.Max(0, Report.Notes[f.Index].Y) / Speed;
                sb.Append(CultureInfo.InvariantCulture, $"{Clock(t)}  #{f.Index} {f.Rule}: {f.Message}");
            }
            else
            {
                sb.Append(CultureInfo.InvariantCulture, $"{f.Rule}: {f.Message}");
            }
        }

        if (Report.Findings.Count > lines)
        {
            sb.Append(CultureInfo.InvariantCulture, $"\n… and {Report.Findings.Count - lines} more");
        }

        return sb.ToString();
    }

    /// <summary>Song time as m:ss.t.</summary>
    public static string Clock(double seconds)
    {
        seconds = Math.Max(0, seconds);
        var tenths = (long)Math.Floor(seconds * 10);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
}
