using System.Diagnostics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Raylib.Audio;

namespace Rollbeat.Engine.Raylib.Tests;

public sealed class AudioTimingTests(ITestOutputHelper output)
{
    [Fact]
    public void MusicKeepsTheWallClockPaceThroughSlowFramesStartsAtOnceEffectsPlayOverItAndItPausesSeeksAndStops()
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
        WaitFor(() => backend.GetPlayedTime(music) > 0, 5);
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

        // Only what a fault breaks is judged here: a cold device starts seconds late, a starved or
        // mis-clocked stream runs far from the wall clock's pace. A loaded machine delays a start by
        // a few hundred milliseconds and bends the pace by a little; the precise figures are measured
        // by the bench (--audio-timing).
        var slope = LineFit.Slope(wall, played);
        output.WriteLine($"start {startDelayMs:F1} ms, slope {slope:F5} over {wall[^1] - wall[0]:F1} s, {wall.Count} samples");
        Assert.True(startDelayMs < 1000, $"the play started {startDelayMs:F1} ms after the call");
        Assert.InRange(slope, 0.9, 1.1);
        Assert.Equal(3, effectsTogether);
        Assert.True(backend.IsPlaying(music));

        // Pause holds the position and resume goes on from it.
        backend.Pause(music);
        var pausedAt = backend.GetPlayedTime(music);
        Thread.Sleep(300);
        Assert.True(backend.IsPaused(music) && !backend.IsPlaying(music));
        Assert.InRange(backend.GetPlayedTime(music) - pausedAt, -0.001, 0.05);
        backend.Resume(music);
        Assert.InRange(backend.GetPlayedTime(music) - pausedAt, -0.001, 0.25);
        Assert.True(WaitFor(() => backend.GetPlayedTime(music) > pausedAt + 0.25, 5), "the music did not go on after resume");

        // A seek jumps there at once, and pitch 1.5 plays half as fast again as the wall clock.
        backend.Seek(music, 20);
        Assert.InRange(backend.GetPlayedTime(music), 19.999, 20.25);
        backend.SetPitch(music, 1.5f);
        var rate = Rate(backend, music, 2);
        output.WriteLine($"pitch 1.5 played {rate:F3} s a second");
        Assert.InRange(rate, 1.25, 1.75);
        backend.SetPitch(music, 1f);

        // Stop rewinds, and a play after a seek while stopped starts there.
        backend.Stop(music);
        Assert.False(backend.IsPlaying(music));
        Assert.Equal(0, backend.GetPlayedTime(music));
        backend.Seek(music, 5);
        backend.Play(music);
        Assert.InRange(backend.GetPlayedTime(music), 4.999, 5.25);
        Assert.True(WaitFor(() => backend.GetPlayedTime(music) > 5.3, 5), "the music did not play after the seek");
    }

    /// <summary>Seconds of music played per second of wall clock over about <paramref name="seconds"/>.</summary>
    private static double Rate(RaylibAudioBackend backend, int voice, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var from = backend.GetPlayedTime(voice);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return (backend.GetPlayedTime(voice) - from) / clock.Elapsed.TotalSeconds;
    }

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }
}
