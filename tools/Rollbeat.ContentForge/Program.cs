/*
 * Runs the content steps in table order, or a single one picked by name, through one shared
 * context. That context carries the root, seed and output tally from step to step, so the closing
 * summary covers the whole run.
 */
using Rollbeat.ContentForge;
using Rollbeat.ContentForge.Ads;
using Rollbeat.ContentForge.Audio;
using Rollbeat.ContentForge.Charts;
using Rollbeat.ContentForge.Pictures;

// One command regenerates every piece of game content. The same seed gives the same bytes.
var steps = new (string Name, Action<ForgeContext> Run)[]
{
    ("songs", AudioForge.RunSongs),
    ("effects", AudioForge.RunEffects),
    ("charts", ChartForge.RunCharts),
    ("catalogues", ChartForge.RunCatalogues),
    ("pictures", PictureForge.Run),
    ("ads", AdManifestForge.Run),
};
// Step names come from the table, so a new row reaches the parser too.
var options = ForgeCommandLine.Parse(args, [.. steps.Select(s => s.Name)], Console.Out, Console.Error, out var exitCode);
if (options == null)
{
    return exitCode;
}

var ctx = new ForgeContext(options.Root, options.Seed, Console.Out, options.Review);
foreach (var (name, run) in steps)
{
    // Exact, case-sensitive match: "charts" skips the other five, null skips none.
    if (options.Only != null && options.Only != name)
    {
        continue;
    }

    var started = System.Diagnostics.Stopwatch.StartNew();
    run(ctx);
    Console.WriteLine($"{name}: done in {started.Elapsed.TotalSeconds:F1} s");
}

Console.WriteLine($"content: {ctx.Output.Rewritten.Count} files rewritten, {ctx.Output.Unchanged} unchanged");
Console.WriteLine($"review: contact sheet and measurements in {ctx.ReviewDir}");
return 0;
