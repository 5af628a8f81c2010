using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Tests.Gameplay;

/// <summary>Builds song tracks from fixture charts (song ids 1 to 3 use the shipped catalogue's speeds).</summary>
public static class TrackFixture
{
    public static GameFixture Build(int songId, string listNoteJson, int skin = 1)
    {
        var game = GameFixture.WithResources(w => w.Chart(songId, listNoteJson));
        Start(game, songId, skin);
        return game;
    }

    public static GameFixture BuildLong(int songId, int records)
    {
        var game = GameFixture.WithResources(w => w.LongChart(songId, records));
        Start(game, songId, 1);
        return game;
    }

    /// <summary>Boots, selects the skin, builds the song's track and waits for the build to end.</summary>
    public static void Start(GameFixture game, int songId, int skin)
    {
        game.BootToMenu();
        DATAMANAGER.instance.SetBall_Selected(skin);
        SPAWNLEVEL.instance.SpawnLevel(songId, null);
        game.Host.StepUntil(() => !SPAWNLEVEL.instance.IsBuilding, 5000, "the end of the build");
    }

    public static string Record(float x, double y, int kind, int colour = 0, float xposcheck = 0, int indexoff = 0, int ismove = 0) =>
        FormattableString.Invariant($"{{\"position\":[{x},{y},0],\"typeball\":{kind},\"color\":{colour},\"xposcheck\":{xposcheck},\"indexoff\":{indexoff},\"ismove\":{ismove}}}");
}
