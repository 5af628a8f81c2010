using System.Globalization;
using System.Text.Json;
using Rollbeat.Charts;

// Checks the game's charts against its song catalogue (the first songs for the casual player too) and
// prints their difficulty, or checks one chart file at a given speed for the quick player.
// Exit code 0: every chart passes; 1: a chart breaks a rule; 2: wrong arguments or files.
var root = Directory.GetCurrentDirectory();
string? chart = null;
var speed = 0;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--root" when i + 1 < args.Length:
            root = args[++i];
            break;
        case "--chart" when i + 1 < args.Length:
            chart = args[++i];
            break;
        case "--speed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0:
            speed = s;
            i++;
            break;
        default:
            return Usage();
    }
}

if (chart != null)
{
    return speed > 0 && File.Exists(chart) ? Report(Path.GetFileName(chart), File.ReadAllText(chart), speed, PlayerModel.Quick) ? 0 : 1 : Usage();
}

var resources = Path.Combine(root, "src", "Rollbeat.Game", "resources");
var catalogue = Path.Combine(resources, "AssetData.json");
if (!File.Exists(catalogue))
{
    Console.Error.WriteLine($"no song catalogue at {catalogue}");
    return 2;
}

var ok = true;
var measured = new List<(int Id, ChartDifficulty Difficulty)>();
using (var doc = JsonDocument.Parse(File.ReadAllText(catalogue)))
{
    foreach (var song in doc.RootElement.GetProperty("Level").EnumerateArray())
    {
        var id = song.GetProperty("id").GetInt32();
        var path = Path.Combine(resources, "LevelMap", $"level_{id}.json");
        if (!File.Exists(path))
        {
            Console.WriteLine($"level_{id}: no chart");
            ok = false;
            continue;
        }

        var json = File.ReadAllText(path);
        var songSpeed = song.GetProperty("speed").GetInt32();
        foreach (var player in ChartLadder.PlayersFor(id))
        {
            ok &= Report($"level_{id}", json, songSpeed, player);
        }

        var notes = ChartValidator.Check(json, songSpeed).Notes;
        measured.Add((id, ChartDifficulty.Of(notes, songSpeed)));
    }
}

Console.WriteLine();
Console.WriteLine("| Song | Notes | Wrong-colour tiles | Forced moves | Forced moves/min | Comfortable moves/min | Speed p90 u/s | Shortest reaction s | Reading p10 s | Notes/s | Measure |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var (id, d) in measured)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {id} | {d.Notes} | {d.WrongColourTiles} | {d.ForcedMoves} | {d.ForcedPerMinute:0.0} | {d.ComfortPerMinute:0.0} | {d.RequiredSpeed:0} | {d.ShortestReaction:0.000} | {d.ReadingTime:0.00} | {d.Density:0.00} | {d.Score:0.00} |"));
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rank correlation of the measure with the song number: {Ranks.Spearman(measured.Select(m => (double)m.Id).ToList(), measured.Select(m => m.Difficulty.Score).ToList()):+0.00;-0.00}"));
return ok ? 0 : 1;

static bool Report(string name, string json, int speed, PlayerModel player)
{
    var report = ChartValidator.Check(json, speed, player);
    var who = player == PlayerModel.Casual ? "casual" : player == PlayerModel.Quick ? "quick" : "player";
    Console.WriteLine(report.IsValid
        ? string.Create(CultureInfo.InvariantCulture, $"{name} ({who}): valid, {report.Notes.Count} notes, hardest move {report.HardestMove:0.00}")
        : $"{name} ({who}):{Environment.NewLine}{report}");
    return report.IsValid;
}

static int Usage()
{
    Console.Error.WriteLine("usage: Rollbeat.ChartCheck [--root REPO] | --chart FILE --speed N");
    return 2;
}
