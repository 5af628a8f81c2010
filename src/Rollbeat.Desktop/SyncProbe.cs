using System.Diagnostics;
using System.Globalization;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Desktop;

/// <summary>
/// `--sync-report`: samples, every frame of a run, the wall clock, the ball's distance divided by the
/// song's speed, and the music's played time. At quit it fits a line to the music time against the
/// wall clock (one line per stretch of play between pauses, all of one slope) and reports how far the
/// ball's clock strays from it: median, 99th percentile and largest error, and the drift, the change
/// of the error from the first sample to the last along a line fitted to the errors.
/// </summary>
public sealed class SyncProbe : Component
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly List<Sample> samples = [];
    private int stretch;
    private bool gap = true;
    private int longFrames;

    public int Count => samples.Count;

    /// <summary>The figures of the report; null with fewer than 100 samples.</summary>
    public SyncFigures? Figures()
    {
        if (samples.Count < 100)
        {
            return null;
        }

        // Music time against wall time, least squares with one intercept per stretch of play: the
        // music's own clock, free of the steps in which the device reports it.
        var stretches = stretch + 1;
        var meanWall = new double[stretches];
        var meanMusic = new double[stretches];
        var count = new int[stretches];
        foreach (var s in samples)
        {
            meanWall[s.Stretch] += s.Wall;
            meanMusic[s.Stretch] += s.Music;
            count[s.Stretch]++;
        }

        for (var i = 0; i < stretches; i++)
        {
            if (count[i] > 0)
            {
                meanWall[i] /= count[i];
                meanMusic[i] /= count[i];
            }
        }

        double sxy = 0, sxx = 0;
        foreach (var s in samples)
        {
            var dx = s.Wall - meanWall[s.Stretch];
            sxy += dx * (s.Music - meanMusic[s.Stretch]);
            sxx += dx * dx;
        }

        var slope = sxx > 0 ? sxy / sxx : 1.0;
        var errors = new double[samples.Count];
        for (var i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            errors[i] = s.Ball - (meanMusic[s.Stretch] + (slope * (s.Wall - meanWall[s.Stretch])));
        }

        var sorted = (double[])errors.Clone();
        Array.Sort(sorted);
        var abs = errors.Select(Math.Abs).OrderBy(e => e).ToArray();
        var span = samples[^1].Wall - samples[0].Wall;
        return new SyncFigures(
            samples.Count,
            span,
            sorted[sorted.Length / 2],
            abs[Math.Min(abs.Length - 1, (int)(abs.Length * 0.99))],
            abs[^1],
            DriftOf(errors) * span,
            slope,
            stretches,
            longFrames);
    }

    /// <summary>The clock the song's time followed: the audio device, the wall clock when the device was off pace, or none (no device).</summary>
    public string ClockName => EngineOrNull?.GetService<DevicePaceGuard>()?.ClockName ?? "the game's own clock (no audio device)";

    public string Report() => Figures() is { } f
        ? string.Create(CultureInfo.InvariantCulture, $"sync: {f.Frames} frames over {f.Seconds:F1} s in {f.Stretches} stretch(es), {f.LongFrames} frame(s) over 0.25 s; ball minus music line: median {f.Median * 1000:F2} ms, p99 |error| {f.P99 * 1000:F2} ms, max |error| {f.Max * 1000:F2} ms, drift {f.Drift * 1000:F2} ms; music slope against the wall clock {f.Slope:F6}; music clock: {ClockName}")
        : $"sync: only {samples.Count} samples; music clock: {ClockName}";

    protected override void Update()
    {
        if (Time.DeltaTime > 0.25f)
        {
            longFrames++;
        }

        var ball = Managers.Find<PlayerController>();
        var music = MUSICMANAGER.instance.auSource;
        if (ball is not { isRun: true } || ball.SpeedLevel <= 0 || music is not { IsPlaying: true } || Managers.Find<EndGameManager>() is { IsActiveAndEnabled: true })
        {
            Break();
            return;
        }

        Record(wall.Elapsed.TotalSeconds, ball.Transform.Position.Y / ball.SpeedLevel, music.Time);
    }

    /// <summary>One frame's sample: the wall clock, the ball's time (distance over speed) and the music's played time.</summary>
    internal void Record(double wallSeconds, double ballSeconds, double musicSeconds)
    {
        if (gap && samples.Count > 0)
        {
            stretch++;
        }

        gap = false;
        samples.Add(new Sample(wallSeconds, ballSeconds, musicSeconds, stretch));
    }

    /// <summary>The song stopped (a miss): the next sample starts a new stretch of play.</summary>
    internal void Break() => gap = true;

    // Slope of the errors against the wall clock, in seconds of error per second: a clock that
    // walks away from the music shows here even when every single error is small.
    private double DriftOf(double[] errors)
    {
        double n = errors.Length, sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (var i = 0; i < errors.Length; i++)
        {
            var x = samples[i].Wall;
            sx += x;
            sy += errors[i];
            sxx += x * x;
            sxy += x * errors[i];
        }

        var d = (n * sxx) - (sx * sx);
        return d > 0 ? ((n * sxy) - (sx * sy)) / d : 0;
    }

    private readonly record struct Sample(double Wall, double Ball, double Music, int Stretch);
}
