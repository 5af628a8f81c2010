/*
 * Hands out integer voice ids for audio clips and forwards playback calls to the voice behind each
 * id. CreateVoice tries a stream first for long or streamed clips, and otherwise, or when the
 * stream is invalid, takes a voice from the clip's decoded samples, which SoundFor caches. The two
 * kinds share the abstract Voice: MusicVoice relays to its stream, while SoundVoice keeps its own
 * state and stopwatch beside the native sound. Update has to be called regularly, because looping
 * short sounds restart, and loop changes reach streams, only in Tick. Calls with an unknown id do
 * nothing or return false or 0.
 */
using System.Diagnostics;
using Raylib_cs;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Rollbeat.Engine.Raylib.Audio;

/// <summary>
/// Voices on the Raylib audio device. Long clips stream from their encoded bytes (one decoder per
/// voice, refilled by the device's thread); short ones are decoded once per clip and every voice
/// plays an alias of the samples, so effects overlap each other and the music.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Clips longer than this stream instead of being decoded whole.</summary>
    public const double StreamAbove = 8.0;

    private readonly RaylibAudioDevice device;
    private readonly EngineLog? log;
    private readonly Dictionary<int, Voice> voices = [];
    /// <summary>
    /// Keyed by object identity, so two clip objects never share an entry. Entries outlive their
    /// voices and are freed only in Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, RaylibSoundClip> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> scratch = [];
    /// <summary>
    /// Only goes up, so a stale id held after a release does not reach a newer voice.
    /// </summary>
    private int nextId = 1;

    public RaylibAudioBackend(RaylibAudioDevice device, EngineLog? log = null)
    {
        this.device = device;
        this.log = log;
    }

    public int VoiceCount => voices.Count;

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Voice? voice = null;
        // Streaming needs both encoded bytes and a file type. A 9 s clip that has only samples
        // falls through to SoundFor, and so does an unstreamed clip of exactly 8.0 s.
        if ((clip.IsStreamed || clip.Length > StreamAbove) && clip.EncodedBytes is { Length: > 0 } bytes && clip.FileType != null)
        {
            var stream = new RaylibMusicStream(device, clip.FileType, bytes);
            if (stream.IsValid)
            {
                voice = new MusicVoice(stream);
            }
            else
            {
                // No voice takes ownership of the invalid stream, so it is released here before
                // decoding is tried.
                stream.Dispose();
            }
        }

        if (voice == null)
        {
            var data = SoundFor(clip);
            if (data is { IsValid: true })
            {
                voice = new SoundVoice(data, data.NewVoice());
            }
        }

        if (voice == null)
        {
            log?.Warning($"audio clip '{clip.Name}' cannot be played");
            // Ids start at 1, so -1 matches no voice and callers may pass it on without checking:
            // Play does nothing, IsPlaying gives false.
            return -1;
        }

        var id = nextId++;
        voices[id] = voice;
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        // Removal comes with the lookup, so releasing an id twice disposes its voice once.
        if (voices.Remove(voice, out var v))
        {
            v.Dispose();
        }
    }

    public void Play(int voice) => Find(voice)?.Play();

    public void Stop(int voice) => Find(voice)?.Stop();

    public void Pause(int voice) => Find(voice)?.Pause();

    public void Resume(int voice) => Find(voice)?.Resume();

    public void Seek(int voice, double seconds)
    {
        // NaN and infinity are dropped, leaving the position alone; negative times become 0.
        if (double.IsFinite(seconds))
        {
            Find(voice)?.Seek(Math.Max(0, seconds));
        }
    }

    /// <summary>
    /// A volume that is not finite becomes silence, whereas a pitch that is not finite becomes the
    /// normal 1.
    /// </summary>
    public void SetVolume(int voice, float volume) => Find(voice)?.SetVolume(float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);

    public void SetPitch(int voice, float pitch) => Find(voice)?.SetPitch(float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, 3f) : 1f);

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is { } v)
        {
            // Only stores the flag; a stream receives it on Play or the next Tick, and a short
            // sound consults it when it ends.
            v.Loop = loop;
        }
    }

    public bool IsPlaying(int voice) => Find(voice) is { } v && v.IsPlaying;

    public bool IsPaused(int voice) => Find(voice) is { } v && v.IsPaused;

    public double GetPlayedTime(int voice) => Find(voice)?.PlayedTime ?? 0;

    /// <summary>Restarts short looping voices that reached their end; music is fed by the device's own thread.</summary>
    public void Update()
    {
        foreach (var v in voices.Values)
        {
            v.Tick();
        }
    }

    public void Dispose()
    {
        // The ids are copied first because ReleaseVoice removes from the dictionary. Voices go
        // before the clips, since a SoundVoice hands its sound back to its clip when disposed.
        scratch.Clear();
        scratch.AddRange(voices.Keys);
        foreach (var id in scratch)
        {
            ReleaseVoice(id);
        }

        foreach (var s in sounds.Values)
        {
            s.Dispose();
        }

        sounds.Clear();
    }

    private Voice? Find(int voice) => voices.GetValueOrDefault(voice);

    private RaylibSoundClip? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s))
        {
            return s;
        }

        if (clip.EncodedBytes is { Length: > 0 } bytes && clip.FileType != null)
        {
            s = RaylibSoundClip.FromEncoded(clip.FileType, bytes);
        }

        // Each source is tried only if the one before gave nothing valid: encoded bytes, then
        // ready samples, then a full decode of the stream.
        if ((s == null || !s.IsValid) && clip.Samples is { } samples)
        {
            s?.Dispose();
            s = RaylibSoundClip.FromSamples(samples, clip.Channels, clip.SampleRate);
        }

        if ((s == null || !s.IsValid) && clip.IsStreamed)
        {
            // A streamed clip with no file a native decoder reads: decode it here, whole.
            s?.Dispose();
            s = RaylibSoundClip.FromSamples(DecodeAll(clip), clip.Channels, clip.SampleRate);
        }

        if (s != null)
        {
            // An invalid result is cached too, so a clip that failed is not decoded again for each
            // new voice; CreateVoice checks IsValid.
            sounds[clip] = s;
        }

        return s;
    }

    private static float[] DecodeAll(AudioClip clip)
    {
        using var stream = clip.OpenStream();
        var all = new List<float>();
        var buffer = new float[8192 * Math.Max(1, clip.Channels)];
        int n;
        // Ends at the end of the stream or once 230,400,000 floats are held, so a stream that
        // never ends cannot grow the list forever.
        while ((n = stream.Read(buffer)) > 0 && all.Count < 48000 * 8 * 600)
        {
            all.AddRange(buffer.AsSpan(0, n));
        }

        return [.. all];
    }

    private abstract class Voice : IDisposable
    {
        public bool Loop { get; set; }

        public abstract bool IsPlaying { get; }

        public abstract bool IsPaused { get; }

        public abstract double PlayedTime { get; }

        public abstract void Play();

        public abstract void Stop();

        public abstract void Pause();

        public abstract void Resume();

        public abstract void Seek(double seconds);

        public abstract void SetVolume(float volume);

        public abstract void SetPitch(float pitch);

        public virtual void Tick()
        {
        }

        public abstract void Dispose();
    }

    private sealed class MusicVoice(RaylibMusicStream stream) : Voice
    {
        /// <summary>
        /// Position from a Seek made while the stream is inactive, used up by the next Play.
        /// Seek(12) on a 10 s stream stores 10.
        /// </summary>
        private double startAt;

        public override bool IsPlaying => stream.IsPlaying;

        public override bool IsPaused => stream.IsPaused && stream.IsActive;

        public override double PlayedTime => stream.IsActive ? stream.TimePlayed : startAt;

        public override void Play()
        {
            stream.Loop = Loop;
            stream.Play((float)startAt);
            startAt = 0;
        }

        public override void Stop()
        {
            stream.Stop();
            startAt = 0;
        }

        public override void Pause() => stream.Pause();

        public override void Resume() => stream.Resume();

        public override void Seek(double seconds)
        {
            if (stream.IsActive)
            {
                stream.Seek((float)seconds);
            }
            else
            {
                startAt = Math.Min(seconds, stream.Length);
            }
        }

        public override void SetVolume(float volume) => stream.Volume = volume;

        // Zero holds the sound still: a paused stream, resumed when the pitch comes back.
        public override void SetPitch(float pitch) => stream.Pitch = MathF.Max(pitch, 0.01f);

        public override void Tick() => stream.Loop = Loop;

        public override void Dispose() => stream.Dispose();
    }

    private sealed class SoundVoice(RaylibSoundClip data, Sound sound) : Voice
    {
        private readonly Stopwatch clock = new();
        private double offset;
        private float pitch = 1f;
        /// <summary>
        /// Together with paused this gives three states: stopped (false, false), playing (true,
        /// false) and paused (true, true). Paused is never set without active.
        /// </summary>
        private bool active;
        private bool paused;

        public override bool IsPlaying
        {
            get
            {
                Refresh();
                return active && !paused;
            }
        }

        public override bool IsPaused => active && paused;

        // Short clips have no played-time query: wall time since the play, at the voice's pitch.
        public override double PlayedTime
        {
            get
            {
                Refresh();
                // At a steady pitch of 1.5, 2 s on the clock give 3 s played. The cap holds a
                // looping sound at its length until Tick restarts it.
                return active ? Math.Min(data.Length, offset + (clock.Elapsed.TotalSeconds * pitch)) : 0;
            }
        }

        public override void Play()
        {
            lock (RaylibAudioDevice.Gate)
            {
                StopSound(sound);
                PlaySound(sound);
            }

            active = true;
            paused = false;
            offset = 0;
            clock.Restart();
        }

        public override void Stop()
        {
            lock (RaylibAudioDevice.Gate)
            {
                StopSound(sound);
            }

            active = false;
            paused = false;
            clock.Reset();
        }

        public override void Pause()
        {
            // Pausing a stopped voice would otherwise set paused without active.
            if (!active || paused)
            {
                return;
            }

            lock (RaylibAudioDevice.Gate)
            {
                PauseSound(sound);
            }

            paused = true;
            clock.Stop();
        }

        public override void Resume()
        {
            if (!active || !paused)
            {
                return;
            }

            lock (RaylibAudioDevice.Gate)
            {
                ResumeSound(sound);
            }

            paused = false;
            clock.Start();
        }

        public override void Seek(double seconds)
        {
        }

        public override void SetVolume(float volume)
        {
            lock (RaylibAudioDevice.Gate)
            {
                SetSoundVolume(sound, volume);
            }
        }

        public override void SetPitch(float pitch)
        {
            this.pitch = pitch;
            lock (RaylibAudioDevice.Gate)
            {
                // The native pitch is kept at 0.01 or more, while the field holds the value as
                // given.
                SetSoundPitch(sound, MathF.Max(pitch, 0.01f));
            }
        }

        public override void Tick()
        {
            // The restart waits for the next Update after the sound ends, so a short gap can be
            // heard.
            if (active && !paused && Loop && !Playing())
            {
                Play();
            }
        }

        public override void Dispose() => data.ReleaseVoice(sound);

        private bool Playing()
        {
            lock (RaylibAudioDevice.Gate)
            {
                return IsSoundPlaying(sound);
            }
        }

        private void Refresh()
        {
            // Looping voices are left out: marking one stopped between its end and the next Update
            // would keep Tick from restarting it.
            if (active && !paused && !Loop && !Playing())
            {
                active = false;
                clock.Reset();
            }
        }
    }
}
