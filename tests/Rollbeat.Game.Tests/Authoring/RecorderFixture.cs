using Rollbeat.Engine.Input;
using Rollbeat.Engine.Json;
using Rollbeat.Game.Authoring;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Tests.Authoring;

/// <summary>The authoring scene on the headless host for one song, writing into a folder of its own.</summary>
public sealed class RecorderFixture : IDisposable
{
    private readonly bool ownsFolder;

    private RecorderFixture(GameFixture game, AuthoringSettings settings, bool ownsFolder)
    {
        Game = game;
        Settings = settings;
        this.ownsFolder = ownsFolder;
        game.Engine.SetService(settings);
        game.Host.Load(SceneNames.Authoring);
        game.Host.Step();
    }

    public GameFixture Game { get; }

    public AuthoringSettings Settings { get; }

    public PlayCreate Recorder => Game.Engine.Scene.Find("PlayCreate")!.GetComponent<PlayCreate>()!;

    public AuthoringDesk Desk => Game.Engine.Scene.Find("PlayCreate")!.GetComponent<AuthoringDesk>()!;

    public string ChartPath => AuthoringProject.ChartPath(Settings.ResourcesRoot, Settings.IdCreate);

    /// <summary>The repository this test runs in: its content packs and beat grids.</summary>
    public static string Repo => AuthoringProject.FindRoot(AppContext.BaseDirectory)!;

    /// <summary>The recorder of <paramref name="song"/> writing into an empty folder of its own, with the shipped resources to read.</summary>
    public static RecorderFixture Open(int song, double? bpm = null, bool project = false)
    {
        var folder = Directory.CreateTempSubdirectory("rollbeat-rec-").FullName;
        var settings = new AuthoringSettings { IdCreate = song, ResourcesRoot = folder, Bpm = bpm, ProjectRoot = project ? Repo : null };
        return new RecorderFixture(GameFixture.Shipped(), settings, ownsFolder: true);
    }

    /// <summary>The recorder writing into the resources the game itself reads (a copy the test may change).</summary>
    public static RecorderFixture OverGame(GameFixture game, int song, bool project = false) =>
        new(game, new AuthoringSettings { IdCreate = song, ResourcesRoot = game.ResourcesRoot!, ProjectRoot = project ? Repo : null }, ownsFolder: false);

    /// <summary>Keys that go down together in one frame.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Game.Host.Input.FeedKeyDown(k);
        }

        Game.Host.Step();
        foreach (var k in keys)
        {
            Game.Host.Input.FeedKeyUp(k);
        }
    }

    public JsonValueNode SavedRecords() => JsonValueNode.Parse(File.ReadAllText(ChartPath))["ListNote"];

    public void Dispose()
    {
        Game.Dispose();
        if (ownsFolder && Directory.Exists(Settings.ResourcesRoot))
        {
            Directory.Delete(Settings.ResourcesRoot, true);
        }
    }
}
