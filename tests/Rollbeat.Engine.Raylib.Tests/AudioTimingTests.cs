using System.Diagnostics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Raylib.Audio;

namespace Rollbeat.Engine.Raylib.Tests;

public sealed class AudioTimingTests(ITestOutputHelper output)
{
    [Fact]
    public void Music_keeps_the_wall_clock_pace_through_slow_frames_starts_at_once_effects_play_over_it_and_it_pauses_seeks_and_stops()
    {
        using var sink = PacedSink.TryStart(out var reason);
        if (sink == null)
        {
            Assert.Skip(reason);
        }

        using var device = RaylibAudioDevice.TryOpen(null);
        if (device == null || !sink.HasPlayingClient())
        {
            Assert.Skip("the audio device did not open on the paced sink; timing is not judged on other devices");
        }

        using var backend = new RaylibAudioBackend(device);
        var song = AudioClip.FromStream("song", 30, 2, 44100, () => throw new InvalidOperationException("decoded natively"), TestSounds.Wav(TestSounds.Tone(30)), ".wav");
        var blip = AudioClip.FromSamples("blip", TestSounds.Tone(0.4, hz: 880), 2, 44100);
        var music = backend.CreateVoice(song);
        Assert.True(music >= 0);

        Assert.True(device.WaitUntilWarm(TimeSpan.FromSeconds(10)), "the device never took samples");
        var clock = Stopwatch.StartNew();
        backend.Play(music);
        var called = clock.Elapsed.TotalSeconds;
        while (backend.GetPlayedTime(music) <= 0 && clock.Elapsed.TotalSeconds - called < 1)
        {
            Thread.SpinWait(200);
        }

        var startDelayMs = (clock.Elapsed.TotalSeconds - called) * 1000;

        // Frames of 16, 50 then 100 ms, the game thread asleep for each; the stream must not notice.
        var wall = new List<double>();
        var played = new List<double>();
        var effectsTogether = 0;
        foreach (var frameMs in new[] { 16, 50, 100 })
        {
            var phaseEnd = clock.Elapsed.TotalSeconds + 4;
            var shots = 0;
            while (clock.Elapsed.TotalSeconds < phaseEnd)
            {
                Thread.Sleep(frameMs);
                backend.Update();
                played.Add(backend.GetPlayedTime(music));
                wall.Add(clock.Elapsed.TotalSeconds);
                if (shots < 3)
                {
                    // Three effects at once over the music: none cuts another.
                    var voices = Enumerable.Range(0, 3).Select(_ => backend.CreateVoice(blip)).ToArray();
                    foreach (var v in voices)
                    {
                        backend.Play(v);
                    }

                    effectsTogether = Math.Max(effectsTogether, voices.Count(backend.IsPlaying));
                    shots++;
                }
            }
        }

        var slope = Slope(wall, played);
        output.WriteLine($"start {startDelayMs:F1} ms, slope {slope:F5} over {wall[^1] - wall[0]:F1} s, {wall.Count} samples");
        Assert.True(startDelayMs < 30, $"the play started {startDelayMs:F1} ms after the call");
        Assert.InRange(slope, 0.999, 1.001);
        Assert.Equal(3, effectsTogether);
        Assert.True(backend.IsPlaying(music));

        // Pause holds the position, resume goes on from it, a seek jumps, pitch speeds it up,
        // stop rewinds and a play after a seek while stopped starts there.
        backend.Pause(music);
        var pausedAt = backend.GetPlayedTime(music);
        Thread.Sleep(300);
        Assert.True(backend.IsPaused(music) && !backend.IsPlaying(music));
        Assert.InRange(backend.GetPlayedTime(music) - pausedAt, -0.001, 0.03);
        backend.Resume(music);
        Thread.Sleep(300);
        Assert.InRange(backend.GetPlayedTime(music) - pausedAt, 0.22, 0.38);

        backend.Seek(music, 20);
        Thread.Sleep(50);
        Assert.InRange(backend.GetPlayedTime(music), 20.0, 20.12);

        var before = backend.GetPlayedTime(music);
        backend.SetPitch(music, 1.5f);
        Thread.Sleep(1000);
        Assert.InRange(backend.GetPlayedTime(music) - before, 1.3, 1.7);
        backend.SetPitch(music, 1f);

        backend.Stop(music);
        Assert.False(backend.IsPlaying(music));
        Assert.Equal(0, backend.GetPlayedTime(music));
        backend.Seek(music, 5);
        backend.Play(music);
        Thread.Sleep(100);
        Assert.InRange(backend.GetPlayedTime(music), 5.0, 5.2);
    }

    private static double Slope(List<double> x, List<double> y)
    {
        var mx = x.Average();
        var my = y.Average();
        double sxy = 0, sxx = 0;
        for (var i = 0; i < x.Count; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
        }

        return sxy / sxx;
    }
}
