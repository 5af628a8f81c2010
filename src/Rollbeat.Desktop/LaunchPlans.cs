using Rollbeat.Engine.Core;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Startup;

namespace Rollbeat.Desktop;

/// <summary>Puts the command line's plan (--play, --autoplay, --quit-after-results, --scene track) into the main scene when it opens.</summary>
public static class LaunchPlans
{
    public static void Install(GameEngine engine, DesktopOptions options)
    {
        if (options.WatchVideo)
        {
            engine.SetService(new VideoWatch(engine));
        }

        var song = options.Play ?? (options.Scene == DesktopProgram.TrackScene ? options.Song : null);
        if (song == null)
        {
            return;
        }

        engine.SceneLoaded += scene =>
        {
            if (scene.Name != SceneNames.Gameplay)
            {
                return;
            }

            var plan = scene.CreateObject("LaunchPlan").AddComponent(new LaunchPlan
            {
                PlaySong = song.Value,
                Autoplay = options.Autoplay,
                AutoplayMode = options.AutoplayMode,
                QuitAfterResults = options.QuitAfterResults,
                MissNote = options.Miss ?? -1,
                QuitAfterSongSeconds = options.RunSeconds ?? 0,
            });
            engine.SetService(plan);
            if (options.SyncReport)
            {
                engine.SetService(scene.CreateObject("SyncProbe").AddComponent<SyncProbe>());
            }
        };
    }

    public static bool ShouldQuit(GameEngine engine)
    {
        if (engine.GetService<VideoWatch>() is { } watch)
        {
            watch.Step();
            return watch.Done;
        }

        return engine.GetService<LaunchPlan>() is { ShouldQuit: true };
    }

    /// <summary>Why the plan or the video watch could not do what the command line asked; null when they did.</summary>
    public static string? Problem(GameEngine engine) => engine.GetService<LaunchPlan>()?.Problem ?? engine.GetService<VideoWatch>()?.Problem;
}
