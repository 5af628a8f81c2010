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
    private volatile bool stopping;

    private RaylibAudioDevice()
    {
        pump = new Thread(PumpLoop) { IsBackground = true, Name = "music stream", Priority = ThreadPriority.AboveNormal };
        pump.Start();
    }

    /// <summary>Serialises every call into Raylib's audio module.</summary>
    public static object Gate { get; } = new();

    /// <summary>How often the stream thread refills, in milliseconds.</summary>
    public static int PumpIntervalMs => 4;

    /// <summary>Opens the default device; null (and one log line) when none opens.</summary>
    public static RaylibAudioDevice? TryOpen(EngineLog? log)
    {
        lock (Gate)
        {
            SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            InitAudioDevice();
            if (!IsAudioDeviceReady())
            {
                log?.Warning("no audio device opened: playing silently");
                return null;
            }
        }

        var device = new RaylibAudioDevice();
        device.WarmUp();
        return device;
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

    // A first play through the mixer wakes the device and the sound server before the game's first
    // real play, which otherwise starts late.
    private void WarmUp()
    {
        lock (Gate)
        {
            var silence = System.Runtime.InteropServices.Marshal.AllocHGlobal(441 * 2);
            Sound sound;
            unsafe
            {
                new Span<short>((void*)silence, 441).Clear();
                var wave = new Wave { SampleCount = 441, SampleRate = 44100, SampleSize = 16, Channels = 1, Data = (void*)silence };
                sound = LoadSoundFromWave(wave);
            }

            System.Runtime.InteropServices.Marshal.FreeHGlobal(silence);
            SetSoundVolume(sound, 0f);
            PlaySound(sound);
            var sw = Stopwatch.StartNew();
            while (IsSoundPlaying(sound) && sw.ElapsedMilliseconds < 200)
            {
                Thread.Sleep(2);
            }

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
