using System.Diagnostics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Raylib.Audio;
using Rollbeat.Tests.Shared;

namespace Rollbeat.Bench.Engine;

/// <summary>
/// `--audio-timing [plays]`: the window backend's music on a private paced sound server (a null sink
/// that takes samples at its rate in real time). Prints the start latency of a play on a warm device
/// (median, min and max of the plays), the pace of the played time against the wall clock (the
/// least-squares slope over 20 s of 16 ms frames) and the pace at pitch 1.5.
/// </summary>
public static class AudioTiming
{
    public static int Run(int plays)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        using var sink = PacedSink.TryStart(out var reason);
        if (sink == null)
        {
            Console.WriteLine($"audio timing: {reason}");
            return 1;
        }

        using var device = RaylibAudioDevice.TryOpen(null);
        if (device == null || !device.WaitUntilWarm(TimeSpan.FromSeconds(10)) || !sink.HasPlayingClient())
        {
            Console.WriteLine("audio timing: the audio device did not open on the paced sink");
            return 1;
        }

        using var backend = new RaylibAudioBackend(device);
        var song = AudioClip.FromStream("song", 60, 2, 44100, () => throw new InvalidOperationException("decoded natively"), TestSounds.Wav(TestSounds.Tone(60)), ".wav");
        var music = backend.CreateVoice(song);

        var starts = new List<double>();
        for (var i = 0; i < plays; i++)
        {
            backend.Stop(music);
            Thread.Sleep(50);
            var clock = Stopwatch.StartNew();
            backend.Play(music);
            while (backend.GetPlayedTime(music) <= 0 && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.SpinWait(200);
            }

            starts.Add(clock.Elapsed.TotalMilliseconds);
        }

        starts.Sort();
        Console.WriteLine($"start latency: median {starts[starts.Count / 2]:F1} ms over {plays} plays (min {starts[0]:F1}, max {starts[^1]:F1})");

        Console.WriteLine($"pace: slope {Pace(backend, music, 20):F5} of played time against the wall clock over 20 s of 16 ms frames");
        backend.SetPitch(music, 1.5f);
        Console.WriteLine($"pace at pitch 1.5: slope {Pace(backend, music, 5):F4} over 5 s");
        return 0;
    }

    private static double Pace(RaylibAudioBackend backend, int music, double seconds)
    {
        backend.Stop(music);
        backend.Play(music);
        var clock = Stopwatch.StartNew();
        var wall = new List<double>();
        var played = new List<double>();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(16);
            backend.Update();
            played.Add(backend.GetPlayedTime(music));
            wall.Add(clock.Elapsed.TotalSeconds);
        }

        return LineFit.Slope(wall, played);
    }
}
