using System.Globalization;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Startup;

/// <summary>
/// Starts a song straight from the menu for authors and tests: its clip to the music player, then
/// its track built with the built-in theme.
/// </summary>
public static class QuickPlay
{
    /// <summary>The audio of a song that ships with the game (songs 1 to 3), or null.</summary>
    public static AudioClip? BuiltInClip(GameEngine engine, int idLevel) =>
        GameAssets.Of(engine).LoadClip("Music/song_" + idLevel.ToString(CultureInfo.InvariantCulture));

    /// <summary>Hands the clip to the music player and starts the build; false when the game is not ready.</summary>
    public static bool Start(GameEngine engine, int idLevel, AudioClip? clip)
    {
        var spawn = Managers.Find<SPAWNLEVEL>();
        if (spawn == null || Managers.Find<DATAMANAGER>() == null || spawn.IsBuilding)
        {
            return false;
        }

        MUSICMANAGER.instance.LoadMusicPlay(clip);
        spawn.SpawnLevel(idLevel, null);
        return true;
    }
}
