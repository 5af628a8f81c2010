using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Audio;

/// <summary>
/// One long clip streamed from its encoded bytes. The device's thread refills it; the game thread
/// plays, pauses and reads the played time. Every call holds the device's gate.
/// </summary>
public sealed class RaylibMusicStream : IDisposable
{
    private readonly RaylibAudioDevice device;
    private unsafe byte* data;
    private Music music;
    private bool loaded;
    private bool playing;
    private bool paused;
    private float volume = 1f;
    private float pitch = 1f;

    /// <param name="fileType">Extension with its dot (".ogg", ".wav", ".mp3").</param>
    public RaylibMusicStream(RaylibAudioDevice device, string fileType, byte[] bytes)
    {
        this.device = device;

        lock (RaylibAudioDevice.Gate)
        {
            music = LoadFromMemory(fileType, bytes);
            loaded = IsMusicValid(music);
            if (loaded)
            {
                music.Looping = false;
                Length = GetMusicTimeLength(music);
            }
        }

        if (loaded)
        {
            device.Register(this);
        }
    }

    /// <summary>False when the bytes could not be decoded; every call is then a no-op.</summary>
    public bool IsValid => loaded;

    public float Length { get; }

    public bool Loop { get; set; }

    public bool IsPlaying
    {
        get
        {
            lock (RaylibAudioDevice.Gate)
            {
                return playing && !paused;
            }
        }
    }

    public bool IsPaused => paused;

    /// <summary>Started and not yet stopped or ended (paused counts).</summary>
    public bool IsActive
    {
        get
        {
            lock (RaylibAudioDevice.Gate)
            {
                return playing;
            }
        }
    }

    /// <summary>Seconds of the clip heard so far (the mixer's position, not the decoder's).</summary>
    public float TimePlayed
    {
        get
        {
            lock (RaylibAudioDevice.Gate)
            {
                return loaded && playing ? GetMusicTimePlayed(music) : 0f;
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            lock (RaylibAudioDevice.Gate)
            {
                if (loaded)
                {
                    SetMusicVolume(music, volume);
                }
            }
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.05f, 4f);
            lock (RaylibAudioDevice.Gate)
            {
                if (loaded)
                {
                    SetMusicPitch(music, pitch);
                }
            }
        }
    }

    /// <summary>Starts from the beginning (or from <paramref name="at"/> seconds), filled before it sounds.</summary>
    public void Play(float at = 0f)
    {
        lock (RaylibAudioDevice.Gate)
        {
            if (!loaded)
            {
                return;
            }

            StopMusicStream(music);
            music.Looping = Loop;
            SetMusicVolume(music, volume);
            SetMusicPitch(music, pitch);
            Restart(at);
            playing = true;
            paused = false;
        }
    }

    /// <summary>Moves a started stream to <paramref name="seconds"/> of the clip.</summary>
    public void Seek(float seconds)
    {
        lock (RaylibAudioDevice.Gate)
        {
            if (loaded && playing)
            {
                // Raylib's seek leaves the old samples queued ahead of the new ones; start over
                // from the new place instead, so what is heard and the played time both move at once.
                StopMusicStream(music);
                Restart(seconds);
                if (paused)
                {
                    PauseMusicStream(music);
                }
            }
        }
    }

    public void Pause()
    {
        lock (RaylibAudioDevice.Gate)
        {
            if (loaded && playing && !paused)
            {
                PauseMusicStream(music);
                paused = true;
            }
        }
    }

    public void Resume()
    {
        lock (RaylibAudioDevice.Gate)
        {
            if (loaded && playing && paused)
            {
                UpdateMusicStream(music);
                ResumeMusicStream(music);
                paused = false;
            }
        }
    }

    public void Stop()
    {
        lock (RaylibAudioDevice.Gate)
        {
            if (loaded)
            {
                StopMusicStream(music);
            }

            playing = false;
            paused = false;
        }
    }

    public void Dispose()
    {
        device.Unregister(this);
        lock (RaylibAudioDevice.Gate)
        {
            if (loaded)
            {
                StopMusicStream(music);
                UnloadMusicStream(music);
                loaded = false;
                playing = false;
            }

            FreeData();
        }
    }

    // Play resets the played frames, so the seek comes after it; the buffers are filled before the mixer's next pull.
    private void Restart(float at)
    {
        PlayMusicStream(music);
        if (at > 0f)
        {
            SeekMusicStream(music, Math.Min(at, Length));
        }

        UpdateMusicStream(music);
    }

    // Raylib decodes from this memory for as long as the stream lives, so it must not move.
    private unsafe Music LoadFromMemory(string fileType, byte[] bytes)
    {
        if (bytes.Length == 0 || fileType.Length > 15)
        {
            return default;
        }

        data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        Span<byte> type = stackalloc byte[16];
        type.Clear();
        System.Text.Encoding.ASCII.GetBytes(fileType, type);
        fixed (byte* t = type)
        {
            var m = LoadMusicStreamFromMemory((sbyte*)t, data, bytes.Length);
            if (!IsMusicValid(m))
            {
                FreeData();
            }

            return m;
        }
    }

    private unsafe void FreeData()
    {
        if (data != null)
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
            data = null;
        }
    }

    /// <summary>Called by the device's thread: refill what the mixer used, notice the end.</summary>
    internal void Pump()
    {
        lock (RaylibAudioDevice.Gate)
        {
            if (!loaded || !playing || paused)
            {
                return;
            }

            music.Looping = Loop;
            UpdateMusicStream(music);
            if (!IsMusicStreamPlaying(music))
            {
                playing = false;
            }
        }
    }
}
