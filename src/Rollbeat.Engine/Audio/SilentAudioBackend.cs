using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Audio;

/// <summary>
/// A backend that plays nothing but keeps exact time on the engine clock: a playing voice advances
/// by game time times its pitch, stops at its clip's end unless it loops, and holds while paused.
/// Every play is recorded, so a test can tell what would have been heard. It catches up with the
/// clock on every call, so it needs no frame hook of its own.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly GameEngine engine;
    private readonly Dictionary<int, Voice> voices = [];
    private readonly Stack<Voice> spare = new();

    // Room for a long session's plays up front: an effect in the middle of a run allocates nothing.
    private readonly List<AudioPlayRecord> plays = new(1024);
    private double syncedAt;
    private int nextId = 1;

    public SilentAudioBackend(GameEngine engine)
    {
        this.engine = engine;
        syncedAt = engine.Time.Now;
        for (var i = 0; i < 8; i++)
        {
            spare.Push(new Voice());
        }
    }

    /// <summary>Every play so far, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => plays;

    /// <summary>Voices alive now (made and not released).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Voices playing now.</summary>
    public int PlayingCount
    {
        get
        {
            Sync();
            var n = 0;
            foreach (var v in voices.Values)
            {
                n += v.Playing && !v.Paused ? 1 : 0;
            }

            return n;
        }
    }

    public void ClearPlays() => plays.Clear();

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Sync();
        var id = nextId++;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Reset(clip);
        voices[id] = v;
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            spare.Push(v);
        }
    }

    public void Play(int voice)
    {
        if (Find(voice) is { } v)
        {
            if (v.Position >= v.Clip.Length && !v.Loop)
            {
                v.Position = 0;
            }

            v.Playing = true;
            v.Paused = false;
            plays.Add(new AudioPlayRecord(v.Clip.Name, engine.Time.Now, v.Volume, v.Pitch, v.Position));
        }
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } v)
        {
            v.Playing = false;
            v.Paused = false;
            v.Position = 0;
        }
    }

    public void Pause(int voice)
    {
        if (Find(voice) is { } v && v.Playing)
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (Find(voice) is { } v && v.Playing)
        {
            v.Paused = false;
        }
    }

    public void Seek(int voice, double seconds)
    {
        if (Find(voice) is { } v)
        {
            v.Position = double.IsFinite(seconds) ? Math.Clamp(seconds, 0, v.Clip.Length) : 0;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            v.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Find(voice) is { } v)
        {
            v.Pitch = pitch;
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is { } v)
        {
            v.Loop = loop;
        }
    }

    public bool IsPlaying(int voice) => Find(voice) is { Playing: true, Paused: false };

    public bool IsPaused(int voice) => Find(voice) is { Playing: true, Paused: true };

    public double GetPlayedTime(int voice) => Find(voice)?.Position ?? 0;

    public void Update() => Sync();

    private Voice? Find(int voice)
    {
        Sync();
        return voices.GetValueOrDefault(voice);
    }

    private void Sync()
    {
        var now = engine.Time.Now;
        var dt = now - syncedAt;
        syncedAt = now;
        if (dt <= 0)
        {
            return;
        }

        foreach (var v in voices.Values)
        {
            if (!v.Playing || v.Paused)
            {
                continue;
            }

            v.Position += dt * Math.Max(0f, v.Pitch);
            var length = v.Clip.Length;
            if (v.Position < length)
            {
                continue;
            }

            if (v.Loop && length > 0)
            {
                v.Position %= length;
            }
            else
            {
                // Finished: stopped and rewound, as a stopped voice is.
                v.Playing = false;
                v.Position = 0;
            }
        }
    }

    private sealed class Voice
    {
        public AudioClip Clip { get; private set; } = null!;

        public double Position { get; set; }

        public bool Playing { get; set; }

        public bool Paused { get; set; }

        public bool Loop { get; set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public void Reset(AudioClip clip)
        {
            Clip = clip;
            Position = 0;
            Playing = false;
            Paused = false;
            Loop = false;
            Volume = 1f;
            Pitch = 1f;
        }
    }
}
