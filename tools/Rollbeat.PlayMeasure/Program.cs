/*
 * Runs top to bottom as one script: it parses the options, measures every catalogue song that has
 * a chart into the songs list, then prints Markdown tables and summary lines from that list. The
 * list keeps the catalogue's order, and so do the table rows. Audio is decoded only after the
 * chart tables are out, and not at all with --no-audio. A missing catalogue ends the run with exit
 * code 2, a completed run with 0.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Rollbeat;
using Rollbeat.PlayMeasure;

// Plays every shipped chart by the game's rules, with its own reading of the chart files, and
// prints what a person meets: the tightest moves, how late notes land in place, stretches without a
// decision, colour changes, how the song list climbs on each measure, and how the songs differ.
var rootOption = new Option<string>("--root") { Description = "The repository whose charts and songs are measured (default: the current folder)", HelpName = "REPO" };
var noAudioOption = new Option<bool>("--no-audio") { Description = "Measure the charts only" };
var command = new RootCommand("Rollbeat play measure: the shipped charts played by the game's rules, and the shipped songs side by side.") { rootOption, noAudioOption };
var parsed = command.Parse(args);
// Asked ahead of the error check, so a command line it answers ends the run with its exit code
// even when parsed.Errors has entries.
if (CommandLineUsage.Answered(parsed, Console.Out, Console.Error, out var answered))
{
    return answered;
}

if (parsed.Errors.Count > 0)
{
    return CommandLineUsage.Refuse(command, parsed.Errors.Select(e => e.Message), Console.Error);
}

var root = parsed.GetValue(rootOption) ?? Directory.GetCurrentDirectory();
var resources = Path.Combine(root, "src", "Rollbeat.Game", "resources");
var catalogue = Path.Combine(resources, "AssetData.json");
if (!File.Exists(catalogue))
{
    Console.Error.WriteLine($"no song catalogue at {catalogue}");
    return 2;
}

var songs = new List<(int Id, ChartFigures Figures, SongForm? Form)>();
// The JSON elements are readable only until the document is disposed, so the id and speed are
// taken out, and the chart measured, inside this block.
using (var doc = JsonDocument.Parse(File.ReadAllText(catalogue)))
{
    foreach (var song in doc.RootElement.GetProperty("Level").EnumerateArray())
    {
        var id = song.GetProperty("id").GetInt32();
        var chart = Path.Combine(resources, "LevelMap", $"level_{id}.json");
        // A song without a chart is reported and skipped without failing the run; it is then
        // absent from the tables, the rank correlations and the audio comparison.
        if (!File.Exists(chart))
        {
            Console.Error.WriteLine($"song {id}: no chart");
            continue;
        }

        var figures = ChartPlay.Measure(ChartFile.Read(File.ReadAllText(chart)), song.GetProperty("speed").GetInt32());
        songs.Add((id, figures, SongForm.Find(root, id)));
    }
}

// The invariant culture keeps a point as the decimal separator whatever the machine's locale, so
// the printed tables compare across machines.
var c = CultureInfo.InvariantCulture;
Console.WriteLine($"Players: {string.Join("; ", new[] { Mover.Quick, Mover.Casual, Mover.Person }.Select(m => string.Create(c, $"{m.Name} reacts in {m.ReactionSeconds} s, then {m.UnitsPerSecond:0} units/s sideways")))}. Moves under {ChartFigures.NudgeUnits} units are left out of the move figures.");
Console.WriteLine();
Console.WriteLine("| Song | Notes | Tightest move | Moves < 0.25 s | < 0.22 s | Least slack quick s | casual s | person s | Landing < 0.3 s | < 0.5 s | Least landing s | Longest without a decision s | outside intros and breaks s | First decision s | Colour changes | Longest without a change s |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var (id, f, form) in songs)
{
    var t = f.Tightest;
    var tight = t is null ? "none" : string.Create(c, $"{t.Units:0} u in {t.Seconds:0.000} s (note {t.Note}, {t.Time:0.0} s)");
    // The second item of each pair is kept only for the person, whose note is the one printed
    // beside the slack.
    var (sq, _) = f.LeastSlack(Mover.Quick);
    var (sc, _) = f.LeastSlack(Mover.Casual);
    var (sp, np) = f.LeastSlack(Mover.Person);
    var (len, from, to) = f.LongestWithoutDecision();
    // The stretch is measured a second time with the declared intros and breaks passed in; a song
    // without a beat grid has none to pass and gets a dash.
    var inner = form is null ? "-" : string.Create(c, $"{f.LongestWithoutDecision(form.Quiet).Seconds:0.0}");
    Console.WriteLine(string.Create(c,
        $"| {id} | {f.Notes} | {tight} | {f.MovesUnder(0.25)} | {f.MovesUnder(0.22)} | {Slack(sq)} | {Slack(sc)} | {Slack(sp)} (note {np}) | {f.LandingUnder(0.3):0%} | {f.LandingUnder(0.5):0%} | {f.LeastLanding:0.000} | {len:0.0} ({from:0.0}-{to:0.0}) | {inner} | {f.FirstDecision:0.0} | {f.ColourChanges.Count} | {f.LongestWithoutChange:0.0} |"));
}

Console.WriteLine();
Console.WriteLine("| Song | Moves/min | Sideways units/min | Speed needed p90 u/s | Tight moves p10 s | Notes/s | Notes on the song's hits |");
Console.WriteLine("|---|---|---|---|---|---|---|");
foreach (var (id, f, form) in songs)
{
    var onsets = form is null ? "-" : string.Create(c, $"{form.ShareOnOnsets(f.NoteTimes):0%}");
    Console.WriteLine(string.Create(c, $"| {id} | {f.MovesPerMinute:0.0} | {f.UnitsPerMinute:0} | {f.SpeedNeeded:0} | {f.TightMoves:0.000} | {f.NotesPerSecond:0.00} | {onsets} |"));
}

// Song ids serve as places. Only their order counts, since Spearman ranks them first: ids 1, 2 and
// 5 correlate exactly as 1, 2 and 3 would. Tight moves are negated below so that a positive figure
// means harder with a rising id, as for the other measures.
var place = songs.Select(s => (double)s.Id).ToList();
(string Name, Func<ChartFigures, double> Of)[] measures =
[
    ("moves", f => f.MovesPerMinute),
    ("sideways distance", f => f.UnitsPerMinute),
    ("speed needed", f => f.SpeedNeeded),
    ("tight moves (less time is harder)", f => -f.TightMoves),
    ("notes/s", f => f.NotesPerSecond),
];
Console.WriteLine();
// Both series come from songs in the same order, so equal indexes mean the same song. The format
// prints a plus sign on positive figures.
Console.WriteLine("Rank correlation with the song's place: " + string.Join(", ", measures.Select(m => string.Create(c, $"{m.Name} {Ranks.Spearman(place, [.. songs.Select(s => m.Of(s.Figures))]):+0.00;-0.00}"))));

if (parsed.GetValue(noAudioOption))
{
    return 0;
}

// Songs without audio drop out here, which is what lets the code below use Sound with a
// null-forgiving mark.
var sounds = songs.Select(s => (s.Id, Sound: SongSound.Find(root, s.Id), s.Form)).Where(s => s.Sound != null).ToList();
Console.WriteLine();
Console.WriteLine($"| Song | Length s | Form heard (L quiet, M, H loud, every {SongSound.FormWindow:0} s) | Form declared | Energy below 250 Hz |");
Console.WriteLine("|---|---|---|---|---|");
// Filled in the order of sounds, so one index finds both a song and its envelope in the pair loop;
// filtering or sorting either list alone would mismatch them.
var envelopes = new List<double[]>();
foreach (var (id, sound, form) in sounds)
{
    envelopes.Add(sound!.Envelope());
    Console.WriteLine(string.Create(c, $"| {id} | {sound.Seconds:0.0} | {sound.Form()} | {form?.Order ?? "-"} | {sound.ShareBelow(250):0%} |"));
}

var pairs = new List<(int A, int B, double R)>();
for (var i = 0; i < sounds.Count; i++)
{
    // Starting at i + 1 takes each pair once and never a song with itself: 4 songs give 6 pairs.
    for (var j = i + 1; j < sounds.Count; j++)
    {
        pairs.Add((sounds[i].Id, sounds[j].Id, SongSound.EnvelopeCorrelation(envelopes[i], envelopes[j])));
    }
}

Console.WriteLine();
// The two counts can cover different numbers of songs, because only those with a beat grid have a
// declared form.
Console.WriteLine($"Different forms heard: {sounds.Select(s => s.Sound!.Form()).Distinct().Count()}; declared: {sounds.Where(s => s.Form != null).Select(s => s.Form!.Order).Distinct().Count()}.");
// The list stops at the five highest correlations, while the count above 0.7 runs over all pairs.
Console.WriteLine("RMS envelopes (each second, over the shorter song), most alike: " + string.Join(", ", pairs.OrderByDescending(p => p.R).Take(5).Select(p => string.Create(c, $"{p.A}-{p.B} {p.R:0.00}"))) + string.Create(c, $"; pairs above 0.7: {pairs.Count(p => p.R > 0.7)}."));
return 0;

// Formats with the invariant culture itself, because the string.Create around its calls receives
// finished text and can't format the number. An infinite or NaN slack prints as "no move".
static string Slack(double s) => double.IsFinite(s) ? s.ToString("0.000", CultureInfo.InvariantCulture) : "no move";
