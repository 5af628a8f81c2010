using System.Globalization;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Startup;

// Usage: Rollbeat.ResultCrashChild DATA-DIR FIRST-SONG-ID
// Starts the game headless on the store and cache in DATA-DIR, prints "ready" once the start-up
// sequence is over (the cache has been cleaned by then) and waits for a line on its input. Then,
// until killed, it closes a run on song
// FIRST-SONG-ID, the next, and so on, through the results screen, printing "saving ID" before and
// "saved ID PAYOUT" after each result is saved, and between results writes a pack into the cache as
// a download does, printing "packing ID" and "packed ID".
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var firstId))
{
    Console.Error.WriteLine("usage: Rollbeat.ResultCrashChild DATA-DIR FIRST-SONG-ID");
    return 2;
}

var dataDir = args[0];
using var store = KeyValueStore.OpenInFolder(dataDir, line => Console.Error.WriteLine(line));
var host = new HeadlessHost(new EngineSettings { Seed = firstId });
var engine = host.Engine;
engine.SetService<IKeyValueStore>(store);
var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "resources"));
engine.SetService(resources);
engine.SetService<IAudioBackend>(new SilentAudioBackend(engine));
engine.SetService(new AppSystem(new DataFolder(dataDir)));
RollbeatGame.Install(engine);
host.Load(SceneNames.Gameplay);
host.StepUntil(() => Managers.Find<LoadDataOpenGame>() == null || LoadDataOpenGame.instance.IsDestroyed, 2000, "the end of the start-up sequence");
Say("ready");
Console.In.ReadLine();

// The gameplay screen and its results panel, switched on as a run that ends does.
engine.Scene.Find("GAMEPLAY")!.SetActive(true);
engine.Scene.Find("GAMEPLAY/ENDGAME")!.SetActive(true);
var results = EndGameManager.instance ?? throw new InvalidOperationException("no results screen");
var pack = new byte[256 * 1024];
new Random(firstId).NextBytes(pack);
for (var id = firstId; ; id++)
{
    // Every song id is new, so its score and stars are always a new best and written with the payout.
    var score = 50 + (id % 100);
    var stars = 1 + (id % 3);
    Say($"saving {Num(id)}");
    results.ShowEndGame(id, score, stars, 0);
    Say($"saved {Num(id)} {Num(results.iDiamondPlus)}");
    host.Step();

    Say($"packing {Num(id)}");
    SafeFile.WriteAllBytes(Path.Combine(dataDir, "song_" + Num(4 + (id % 5))), pack);
    Say($"packed {Num(id)}");
}

static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

static void Say(string line)
{
    Console.Out.WriteLine(line);
    Console.Out.Flush();
}
