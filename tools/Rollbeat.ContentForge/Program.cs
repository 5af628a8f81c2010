using Rollbeat.ContentForge;
using Rollbeat.ContentForge.Ads;
using Rollbeat.ContentForge.Audio;
using Rollbeat.ContentForge.Charts;
using Rollbeat.ContentForge.Pictures;

// One command regenerates every piece of game content. The same seed gives the same bytes.
var root = Directory.GetCurrentDirectory();
var seed = 20261222;
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--root" when i + 1 < args.Length:
            root = args[++i];
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s):
            seed = s;
            i++;
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: Rollbeat.ContentForge [--root REPO] [--seed N] [--only songs|effects|charts|catalogues|pictures|ads]");
            return 2;
    }
}

var ctx = new ForgeContext(root, seed, Console.Out);
var steps = new (string Name, Action<ForgeContext> Run)[]
{
    ("songs", AudioForge.RunSongs),
    ("effects", AudioForge.RunEffects),
    ("charts", ChartForge.RunCharts),
    ("catalogues", ChartForge.RunCatalogues),
    ("pictures", PictureForge.Run),
    ("ads", AdManifestForge.Run),
};
if (only != null && Array.TrueForAll(steps, st => st.Name != only))
{
    Console.Error.WriteLine($"unknown kind of content: {only}");
    return 2;
}

foreach (var (name, run) in steps)
{
    if (only != null && only != name)
    {
        continue;
    }

    var started = System.Diagnostics.Stopwatch.StartNew();
    run(ctx);
    Console.WriteLine($"{name}: done in {started.Elapsed.TotalSeconds:F1} s");
}

return 0;
