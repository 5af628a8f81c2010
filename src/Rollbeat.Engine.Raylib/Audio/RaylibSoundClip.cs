using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Audio;

/// <summary>
/// One short clip decoded whole into memory. Every voice is an alias that shares the samples, so
/// plays of one effect overlap instead of restarting one another. Calls hold the device's gate.
/// </summary>
public sealed class RaylibSoundClip : IDisposable
{
    private readonly HashSet<nint> aliases = [];
    private Sound source;
    private bool loaded;

    private RaylibSoundClip(Sound sound, float length)
    {
        source = sound;
        loaded = IsSoundValid(sound);
        Length = length;
    }

    public bool IsValid => loaded;

    public float Length { get; }

    /// <summary>Decodes an encoded file (".ogg", ".wav"); an invalid clip when it does not decode.</summary>
    public static RaylibSoundClip FromEncoded(string fileType, byte[] bytes)
    {
        lock (RaylibAudioDevice.Gate)
        {
            var wave = LoadWaveFromMemory(fileType, bytes);
            if (!IsWaveValid(wave))
            {
                return new RaylibSoundClip(default, 0f);
            }

            var length = wave.SampleCount / (float)Math.Max(1u, wave.SampleRate);
            var sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            return new RaylibSoundClip(sound, length);
        }
    }

    /// <summary>Uploads decoded samples (interleaved floats in -1..1).</summary>
    public static unsafe RaylibSoundClip FromSamples(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        var frames = interleaved.Length / Math.Max(1, channels);
        if (frames == 0)
        {
            return new RaylibSoundClip(default, 0f);
        }

        lock (RaylibAudioDevice.Gate)
        {
            fixed (float* data = interleaved)
            {
                var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)sampleRate, SampleSize = 32, Channels = (uint)channels, Data = data };
                var sound = LoadSoundFromWave(wave);
                return new RaylibSoundClip(sound, frames / (float)sampleRate);
            }
        }
    }

    /// <summary>A new voice sharing the samples; must be released with <see cref="ReleaseVoice"/>.</summary>
    public Sound NewVoice()
    {
        lock (RaylibAudioDevice.Gate)
        {
            var alias = LoadSoundAlias(source);
            unsafe
            {
                aliases.Add((nint)alias.Stream.Buffer);
            }

            return alias;
        }
    }

    public void ReleaseVoice(Sound voice)
    {
        lock (RaylibAudioDevice.Gate)
        {
            unsafe
            {
                if (!aliases.Remove((nint)voice.Stream.Buffer))
                {
                    return;
                }
            }

            StopSound(voice);
            UnloadSoundAlias(voice);
        }
    }

    public void Dispose()
    {
        lock (RaylibAudioDevice.Gate)
        {
            if (!loaded)
            {
                return;
            }

            // Aliases still out are the backend's to release; the samples go with the source.
            UnloadSound(source);
            loaded = false;
        }
    }
}
