/*
 * Parses the arguments, gathers every complaint into one list, and then takes one of two paths.
 * With a chart and a speed it reports on that file and returns at once. Otherwise it walks the
 * catalogue's songs, reports each chart once for each player the ladder names, and collects a
 * difficulty per chart found. Only after the walk does it print a Markdown table of those
 * difficulties and their correlation with the song numbers. The local function Report does the
 * checking and printing for both paths, and its result decides the exit code.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Rollbeat;
using Rollbeat.Charts;

// Checks the game's charts against its song catalogue (the first songs for the casual player too) and
// prints their difficulty, or checks one chart file at a given speed for the quick player.
// Exit code 0: every chart passes; 1: a chart breaks a rule; 2: wrong arguments or files.
var rootOption = new Option<string>("--root") { Description = "The repository whose charts are checked (default: the current folder)", HelpName = "REPO" };
var chartOption = new Option<string>("--chart") { Description = "Check this one chart file instead, at --speed", HelpName = "FILE" };
var speedOption = new Option<int?>("--speed") { Description = "With --chart: the song's speed in units per second", HelpName = "N" };
var command = new RootCommand("Rollbeat chart check: every chart of the game against the song catalogue and its difficulty, or one chart file for the quick player.") { rootOption, chartOption, speedOption };
var parsed = command.Parse(args);
if (CommandLineUsage.Answered(parsed, Console.Out, Console.Error, out var answered))
{
    return answered;
}

var problems = parsed.Errors.Select(e => e.Message).ToList();
var root = parsed.GetValue(rootOption) ?? Directory.GetCurrentDirectory();
var chart = parsed.GetValue(chartOption);
var speed = parsed.GetValue(speedOption);
// True when exactly one of the two is given. This and the checks after it run only while the list
// is empty, so a parsing error is not followed by complaints that stem from it.
if (problems.Count == 0 && (chart == null) != (speed == null))
{
    problems.Add("--chart and --speed go together");
}
else if (problems.Count == 0 && speed is <= 0)
{
    problems.Add("--speed must be at least 1");
}
else if (problems.Count == 0 && chart != null && !File.Exists(chart))
{
    problems.Add($"no such chart file: {chart}");
}

if (problems.Count > 0)
{
    return CommandLineUsage.Refuse(command, problems, Console.Error);
}

if (chart != null)
{
    // The pairing check above guarantees that a speed is present here.
    return Report(Path.GetFileName(chart), File.ReadAllText(chart), speed!.Value, PlayerModel.Quick) ? 0 : 1;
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
            // A missing chart fails the whole run, but the walk goes on so that one run shows the
            // state of every song.
            ok = false;
            continue;
        }

        var json = File.ReadAllText(path);
        var songSpeed = song.GetProperty("speed").GetInt32();
        foreach (var player in ChartLadder.PlayersFor(id))
        {
            // The &= operator does not short-circuit, so Report still runs and prints for the
            // remaining players after one has failed.
            ok &= Report($"level_{id}", json, songSpeed, player);
        }

        // Checked once more only to get the parsed notes. The difficulty is measured whether or
        // not the chart passed, so a failing chart still has its row in the table.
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

// Near +1 when the measure rises steadily with the song number, near -1 when it falls. It is
// information only and does not touch the exit code.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rank correlation of the measure with the song number: {Ranks.Spearman(measured.Select(m => (double)m.Id).ToList(), measured.Select(m => m.Difficulty.Score).ToList()):+0.00;-0.00}"));
return ok ? 0 : 1;

static bool Report(string name, string json, int speed, PlayerModel player)
{
    var report = ChartValidator.Check(json, speed, player);
    // PlayerModel is a record, so == compares values, not references: a separate instance with the
    // same numbers as a named model gets that model's name.
    var who = player == PlayerModel.Casual ? "casual" : player == PlayerModel.Quick ? "quick" : player == PlayerModel.Keys ? "keys" : "player";
    Console.WriteLine(report.IsValid
        ? string.Create(CultureInfo.InvariantCulture, $"{name} ({who}): valid, {report.Notes.Count} notes, hardest move {report.HardestMove:0.00}")
        : $"{name} ({who}):{Environment.NewLine}{report}");
    return report.IsValid;
}
