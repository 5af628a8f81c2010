using System.Diagnostics;
using Raylib_cs;
using Rollbeat.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Audio;

/// <summary>
/// The audio device, opened once at start-up and kept open so that a play starts at once. Music
/// streams are refilled on a thread of their own, so a slow frame never starves them; every Raylib
/// audio call in the process goes through <see cref="Gate"/>.
/// </summary>
public sealed class RaylibAudioDevice : IDisposable
{
    // Frames per half of a stream's double buffer: about 46 ms at 44.1 kHz, enough slack for a late
    // refill without delaying the start of a play.
    private const int StreamBufferFrames = 2048;

    private readonly List<RaylibMusicStream> streams = [];
    private readonly Thread pump;
    private readonly ManualResetEventSlim warm = new();
    private volatile bool stopping;

    private RaylibAudioDevice()
    {
        pump = new Thread(PumpLoop) { IsBackground = true, Name = "music stream", Priority = ThreadPriority.AboveNormal };
        pump.Start();
        new Thread(WarmUp) { IsBackground = true, Name = "audio warm-up" }.Start();
    }

    /// <summary>Serialises every call into Raylib's audio module.</summary>
    public static object Gate { get; } = new();

    /// <summary>What the log says when no device opens.</summary>
    public static string NoDeviceMessage => "no audio device opened: playing silently";

    /// <summary>How often the stream thread refills, in milliseconds.</summary>
    public static int PumpIntervalMs => 4;

    /// <summary>Opens the default device; null (and one log line) when none opens.</summary>
    public static RaylibAudioDevice? TryOpen(EngineLog? log)
    {
        lock (Gate)
        {
            SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            var ready = AlsaErrorOutput.Silenced(() =>
            {
                InitAudioDevice();
                return IsAudioDeviceReady();
            });
            if (!ready)
            {
                log?.Warning(NoDeviceMessage);
                return null;
            }
        }

        return new RaylibAudioDevice();
    }

    internal void Register(RaylibMusicStream stream)
    {
        lock (streams)
        {
            streams.Add(stream);
        }
    }

    internal void Unregister(RaylibMusicStream stream)
    {
        lock (streams)
        {
            streams.Remove(stream);
        }
    }

    public void Dispose()
    {
        if (stopping)
        {
            return;
        }

        stopping = true;
        pump.Join(TimeSpan.FromSeconds(1));
        RaylibMusicStream[] left;
        lock (streams)
        {
            left = [.. streams];
        }

        foreach (var s in left)
        {
            s.Dispose();
        }

        lock (Gate)
        {
            CloseAudioDevice();
        }
    }

    /// <summary>True once the device has been seen taking samples: from then on a play starts at once.</summary>
    public bool IsWarm => warm.IsSet;

    /// <summary>Waits until the device takes samples; false when it has not within the time.</summary>
    public bool WaitUntilWarm(TimeSpan timeout) => warm.Wait(timeout);

    // A sound server can take a second or more after the device opens before it pulls samples; a
    // silent play, watched until the mixer has used it up, gets that over with before the game's
    // first real play. It runs beside start-up rather than delaying it.
    private void WarmUp()
    {
        Sound sound;
        var silence = System.Runtime.InteropServices.Marshal.AllocHGlobal(441 * 2);
        unsafe
        {
            new Span<short>((void*)silence, 441).Clear();
            lock (Gate)
            {
                var wave = new Wave { SampleCount = 441, SampleRate = 44100, SampleSize = 16, Channels = 1, Data = (void*)silence };
                sound = LoadSoundFromWave(wave);
                SetSoundVolume(sound, 0f);
                PlaySound(sound);
            }
        }

        System.Runtime.InteropServices.Marshal.FreeHGlobal(silence);
        var sw = Stopwatch.StartNew();
        while (!stopping && sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            bool playing;
            lock (Gate)
            {
                playing = IsSoundPlaying(sound);
            }

            if (!playing)
            {
                warm.Set();
                break;
            }

            Thread.Sleep(5);
        }

        lock (Gate)
        {
            UnloadSound(sound);
        }
    }

    private void PumpLoop()
    {
        var batch = new List<RaylibMusicStream>();
        while (!stopping)
        {
            batch.Clear();
            lock (streams)
            {
                batch.AddRange(streams);
            }

            foreach (var s in batch)
            {
                s.Pump();
            }

            Thread.Sleep(PumpIntervalMs);
        }
    }
}
