using System.Globalization;
using System.Text;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Startup;

namespace Rollbeat.Game.Tests;

/// <summary>
/// The game on the headless host: an in-memory store, the shipped resources or a small folder of
/// fixture resources, and the game's scenes installed.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly string? tempRoot;

    private GameFixture(string resourcesRoot, string? tempRoot, KeyValueStore store, double frameTime)
    {
        this.tempRoot = tempRoot;
        Store = store;
        Resources = new ResourceStore(resourcesRoot);
        Host = new HeadlessHost(new EngineSettings { Seed = 7 }, frameTime);
        Host.Engine.SetService<IKeyValueStore>(store);
        Host.Engine.SetService(Resources);
        Audio = new SilentAudioBackend(Host.Engine);
        Host.Engine.SetService<IAudioBackend>(Audio);

        // No promotion server: the start-up fetch fails at once, without touching the network, and
        // the promotion's defaults stay. Tests against a content server set their own configuration.
        Host.Engine.SetService(new GameConfig { PromotionUrl = string.Empty });
        RollbeatGame.Install(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public KeyValueStore Store { get; }

    public ResourceStore Resources { get; }

    /// <summary>The silent audio backend; it records every clip played.</summary>
    public SilentAudioBackend Audio { get; }

    public string? ResourcesRoot => tempRoot;

    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>The game with its shipped resources.</summary>
    public static GameFixture Shipped(KeyValueStore? store = null, double frameTime = 1.0 / 60.0) =>
        new(ShippedResources, null, store ?? KeyValueStore.OpenInMemory(), frameTime);

    /// <summary>The game with the shipped resources copied into a folder the test may change.</summary>
    public static GameFixture WithResources(Action<ResourceWriter> write, KeyValueStore? store = null, double frameTime = 1.0 / 60.0)
    {
        var root = Path.Combine(Path.GetTempPath(), "rollbeat-game-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(ShippedResources, root);
        write(new ResourceWriter(root));
        return new GameFixture(root, root, store ?? KeyValueStore.OpenInMemory(), frameTime);
    }

    /// <summary>Boots: the boot scene, then the main scene after its half second.</summary>
    public void Boot()
    {
        Host.Load(SceneNames.Boot);
        Host.StepUntil(() => Engine.Scene.Name == SceneNames.Gameplay, 200, "the main scene");
    }

    /// <summary>Boots and waits until the start-up sequence is over and the cover is gone.</summary>
    public void BootToMenu()
    {
        Boot();
        Host.StepUntil(() => Managers.Find<LoadDataOpenGame>() == null, 600, "the end of the start-up sequence");
    }

    public void Dispose()
    {
        if (tempRoot != null && Directory.Exists(tempRoot))
        {
            Directory.Delete(tempRoot, true);
        }

        // A hook that asked for a manager the scene lacks only logs; a story must not end with one.
        foreach (var entry in Engine.Log.Entries)
        {
            if (entry.Message.Contains(" is in the scene", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("a manager was missing during the story: " + entry.Message);
            }
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal), true);
        }
    }

    /// <summary>Writes fixture resources: charts and catalogues.</summary>
    public sealed class ResourceWriter(string root)
    {
        public string Root { get; } = root;

        public void Text(string path, string text)
        {
            var full = Path.Combine(Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text, new UTF8Encoding(false));
        }

        public void Chart(int id, string listNoteJson) =>
            Text($"LevelMap/level_{id.ToString(CultureInfo.InvariantCulture)}.json", "{\"ListNote\":" + listNoteJson + "}");

        /// <summary>A chart of n colour tiles, 100 units apart from y 100.</summary>
        public void LongChart(int id, int n)
        {
            var sb = new StringBuilder("[");
            for (var i = 0; i < n; i++)
            {
                if (i > 0)
                {
                    sb.Append(',');
                }

                sb.Append(CultureInfo.InvariantCulture, $"{{\"position\":[0.0,{100 + (i * 100)}.0,0.0],\"typeball\":1.0,\"color\":{i % 3}.0,\"xposcheck\":0.0,\"indexoff\":0.0,\"ismove\":0.0}}");
            }

            Chart(id, sb.Append(']').ToString());
        }
    }
}
