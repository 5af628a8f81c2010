using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Audio;

/// <summary>
/// Plays a main clip (play, stop, pause, resume, loop, played time) and any number of one-shots over
/// it. Volume, pitch and mute apply to everything the source plays. It uses the engine's audio
/// backend, or a shared silent one when none is installed.
/// </summary>
public sealed class AudioSource : Component, IVolumeTarget
{
    private List<int> oneShots = new(8);
    private List<int> held = [];
    private IAudioBackend? backend;
    private AudioClip? clip;
    private AudioClip? voiceClip;
    private int voice = -1;
    private float volume = 1f;
    private float gain = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;

    /// <summary>The main clip; changing it stops what the main clip was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (!ReferenceEquals(clip, value))
            {
                clip = value;
                ReleaseMainVoice();
            }
        }
    }

    /// <summary>Loudness 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed (and so pitch): 1 is normal; 0 holds the sound still.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
            if (backend != null)
            {
                backend.SetPitch(voice, pitch);
                foreach (var v in oneShots)
                {
                    backend.SetPitch(v, pitch);
                }
            }
        }
    }

    /// <summary>
    /// A second loudness 0..1 multiplied with <see cref="Volume"/>: a mixer level the player sets
    /// (a volume slider), apart from the volume that fades and plays change.
    /// </summary>
    public float Gain
    {
        get => gain;
        set
        {
            gain = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            backend?.SetLoop(voice, value);
        }
    }

    /// <summary>Silences the source without changing <see cref="Volume"/>.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The main clip is playing (not paused, not ended).</summary>
    public bool IsPlaying => voice >= 0 && Backend.IsPlaying(voice);

    public bool IsPaused => voice >= 0 && Backend.IsPaused(voice);

    /// <summary>One-shots still sounding.</summary>
    public int OneShotsPlaying
    {
        get
        {
            var n = 0;
            foreach (var v in oneShots)
            {
                n += Backend.IsPlaying(v) || Backend.IsPaused(v) ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Played time of the main clip in seconds; setting it seeks.</summary>
    public new double Time
    {
        get => voice >= 0 ? Backend.GetPlayedTime(voice) : 0;
        set
        {
            if (EnsureMainVoice())
            {
                Backend.Seek(voice, value);
            }
        }
    }

    private IAudioBackend Backend
    {
        get
        {
            if (backend == null)
            {
                backend = Engine.GetService<IAudioBackend>();
                if (backend == null)
                {
                    backend = new SilentAudioBackend(Engine);
                    Engine.SetService(backend);
                }
            }

            return backend;
        }
    }

    /// <summary>Plays the main clip from its start, over any one-shots.</summary>
    public void Play()
    {
        if (!EnsureMainVoice())
        {
            return;
        }

        var b = Backend;
        b.Stop(voice);
        b.Play(voice);
    }

    /// <summary>Plays a clip once over whatever the source already plays; the main clip goes on.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null || GameObjectOrNull == null)
        {
            return;
        }

        var b = Backend;
        Retire();
        var v = b.CreateVoice(shot);
        if (v < 0)
        {
            return;
        }

        oneShots.Add(v);
        b.SetPitch(v, pitch);
        b.SetVolume(v, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f));
        b.Play(v);
    }

    /// <summary>Stops the main clip (rewinding it) and every one-shot.</summary>
    public void Stop()
    {
        if (voice >= 0)
        {
            Backend.Stop(voice);
        }

        foreach (var v in oneShots)
        {
            Backend.ReleaseVoice(v);
        }

        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice >= 0)
        {
            Backend.Pause(voice);
        }

        foreach (var v in oneShots)
        {
            Backend.Pause(v);
        }
    }

    /// <summary>Resumes a paused main clip where it stopped (and paused one-shots).</summary>
    public void UnPause()
    {
        if (voice >= 0)
        {
            Backend.Resume(voice);
        }

        foreach (var v in oneShots)
        {
            Backend.Resume(v);
        }
    }

    /// <summary>Pauses what plays now while an overlay holds the game; what was paused already stays as it was.</summary>
    internal void HoldPlaying()
    {
        if (backend == null)
        {
            return;
        }

        if (voice >= 0 && backend.IsPlaying(voice))
        {
            backend.Pause(voice);
            held.Add(voice);
        }

        foreach (var v in oneShots)
        {
            if (backend.IsPlaying(v))
            {
                backend.Pause(v);
                held.Add(v);
            }
        }
    }

    /// <summary>Resumes exactly what <see cref="HoldPlaying"/> paused.</summary>
    internal void ResumeHeld()
    {
        foreach (var v in held)
        {
            backend?.Resume(v);
        }

        held.Clear();
    }

    protected override void Update() => Retire();

    protected override void OnDisable() => Pause();

    protected override void OnDestroy()
    {
        Stop();
        ReleaseMainVoice();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // A copy plays on voices of its own (and must not share, or clear, the template's lists).
        oneShots = new(8);
        held = [];
        voice = -1;
        voiceClip = null;
        backend = null;
    }

    private float EffectiveVolume => mute ? 0f : volume * gain;

    private void ApplyVolume()
    {
        if (backend == null)
        {
            return;
        }

        backend.SetVolume(voice, EffectiveVolume);
        foreach (var v in oneShots)
        {
            backend.SetVolume(v, EffectiveVolume);
        }
    }

    private bool EnsureMainVoice()
    {
        if (clip == null || GameObjectOrNull == null)
        {
            return false;
        }

        if (voice >= 0 && ReferenceEquals(voiceClip, clip))
        {
            return true;
        }

        ReleaseMainVoice();
        var b = Backend;
        voice = b.CreateVoice(clip);
        if (voice < 0)
        {
            return false;
        }

        voiceClip = clip;
        b.SetVolume(voice, EffectiveVolume);
        b.SetPitch(voice, pitch);
        b.SetLoop(voice, loop);
        return true;
    }

    private void ReleaseMainVoice()
    {
        if (voice >= 0)
        {
            backend?.ReleaseVoice(voice);
        }

        voice = -1;
        voiceClip = null;
    }

    private void Retire()
    {
        if (backend == null)
        {
            return;
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            if (!backend.IsPlaying(v) && !backend.IsPaused(v))
            {
                backend.ReleaseVoice(v);
                oneShots.RemoveAt(i);
            }
        }
    }
}
