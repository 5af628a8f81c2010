using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Desktop;

/// <summary>
/// The stalls of `--hitch`, due in order of their game time or of a run's song time. In a window the
/// main thread sleeps in the frame that reaches one (the next frame then lasts that much longer, as
/// after any real stall); headless, that frame's time is made longer instead.
/// </summary>
public sealed class HitchPlan
{
    private readonly Hitch[] inGame;
    private readonly Hitch[] inSong;
    private int nextInGame;
    private int nextInSong;

    public HitchPlan(IEnumerable<Hitch> hitches)
    {
        inGame = [.. hitches.Where(h => !h.InSong).OrderBy(h => h.AtSeconds)];
        inSong = [.. hitches.Where(h => h.InSong).OrderBy(h => h.AtSeconds)];
    }

    public int Done => nextInGame + nextInSong;

    /// <summary>
    /// Milliseconds of stall due at <paramref name="now"/> game seconds and, while a run is on,
    /// <paramref name="song"/> seconds of its song (0 when none), each hitch once.
    /// </summary>
    public int TakeDue(double now, double? song = null)
    {
        var ms = Take(inGame, ref nextInGame, now);
        return song is { } played ? ms + Take(inSong, ref nextInSong, played) : ms;
    }

    /// <summary>How far the run's song has played, or null while no run is on.</summary>
    public static double? RunSongTime() =>
        Managers.Find<PlayerController>() is { isRun: true } && Managers.Find<MUSICMANAGER>() is { } music ? music.PlayedTime : null;

    /// <summary>Puts the sleeping part into every scene the game loads (after anything already installed, so probes sample before it).</summary>
    public void InstallWindowStalls(GameEngine engine)
    {
        engine.SceneLoaded += scene => scene.CreateObject("Hitches").AddComponent(new Stall { Plan = this });
    }

    private static int Take(Hitch[] hitches, ref int next, double now)
    {
        var ms = 0;
        while (next < hitches.Length && hitches[next].AtSeconds <= now)
        {
            ms += hitches[next++].Milliseconds;
        }

        return ms;
    }

    private sealed class Stall : Component
    {
        public HitchPlan? Plan { get; init; }

        protected override void Update()
        {
            if (Plan?.TakeDue(Time.Now, RunSongTime()) is > 0 and var ms)
            {
                Thread.Sleep(ms);
            }
        }
    }
}
