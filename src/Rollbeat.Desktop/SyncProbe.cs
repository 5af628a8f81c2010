using System.Diagnostics;
using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Desktop;

/// <summary>
/// `--sync-report`: samples, every frame of a run, the wall clock, the ball's distance divided by the
/// song's speed, and the music's played time. At quit it fits a line to the music time against the
/// wall clock and reports how far the ball's clock strays from that line.
/// </summary>
public sealed class SyncProbe : Component
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly List<(double Wall, double Ball, double Music)> samples = [];

    public int Count => samples.Count;

    public string Report()
    {
        if (samples.Count < 100)
        {
            return $"sync: only {samples.Count} samples";
        }

        // Least squares of music time against wall time: the music's own clock, free of its ~19 ms steps.
        double n = samples.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (var (w, _, m) in samples)
        {
            sx += w;
            sy += m;
            sxx += w * w;
            sxy += w * m;
        }

        var slope = ((n * sxy) - (sx * sy)) / ((n * sxx) - (sx * sx));
        var intercept = (sy - (slope * sx)) / n;
        var errors = samples.Select(s => s.Ball - (intercept + (slope * s.Wall))).ToList();
        var abs = errors.Select(Math.Abs).OrderBy(e => e).ToList();
        var sorted = errors.OrderBy(e => e).ToList();
        var median = sorted[sorted.Count / 2];
        var p99 = abs[Math.Min(abs.Count - 1, (int)(abs.Count * 0.99))];
        return string.Create(CultureInfo.InvariantCulture, $"sync: {samples.Count} frames over {samples[^1].Wall - samples[0].Wall:F1} s; ball minus music line: median {median * 1000:F2} ms, p99 |error| {p99 * 1000:F2} ms, max |error| {abs[^1] * 1000:F2} ms; music slope against the wall clock {slope:F6}");
    }

    protected override void Update()
    {
        var ball = PlayerController.instance;
        var music = MUSICMANAGER.instance?.auSource;
        if (ball is not { isRun: true } || ball.SpeedLevel <= 0 || music is not { IsPlaying: true } || EndGameManager.instance is { IsActiveAndEnabled: true })
        {
            return;
        }

        samples.Add((wall.Elapsed.TotalSeconds, ball.Transform.Position.Y / ball.SpeedLevel, music.Time));
    }
}
