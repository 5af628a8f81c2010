using Rollbeat.Engine.Core;

namespace Rollbeat.Desktop;

/// <summary>
/// The stalls of `--hitch`, due in order of their game time. In a window the main thread sleeps
/// in the frame that reaches one (the next frame then lasts that much longer, as after any real
/// stall); headless, that frame's time is made longer instead.
/// </summary>
public sealed class HitchPlan
{
    private readonly Hitch[] hitches;
    private int next;

    public HitchPlan(IEnumerable<Hitch> hitches)
    {
        this.hitches = [.. hitches.OrderBy(h => h.AtSeconds)];
    }

    public int Done => next;

    /// <summary>Milliseconds of stall due at <paramref name="now"/> game seconds (0 when none), each hitch once.</summary>
    public int TakeDue(double now)
    {
        var ms = 0;
        while (next < hitches.Length && hitches[next].AtSeconds <= now)
        {
            ms += hitches[next++].Milliseconds;
        }

        return ms;
    }

    /// <summary>Puts the sleeping part into every scene the game loads (after anything already installed, so probes sample before it).</summary>
    public void InstallWindowStalls(GameEngine engine)
    {
        engine.SceneLoaded += scene => scene.CreateObject("Hitches").AddComponent(new Stall { Plan = this });
    }

    private sealed class Stall : Component
    {
        public HitchPlan? Plan { get; init; }

        protected override void Update()
        {
            if (Plan?.TakeDue(Time.Now) is > 0 and var ms)
            {
                Thread.Sleep(ms);
            }
        }
    }
}
