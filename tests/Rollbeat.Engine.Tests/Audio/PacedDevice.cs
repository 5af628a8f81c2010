using Rollbeat.Engine.Audio;

namespace Rollbeat.Engine.Tests.Audio;

/// <summary>
/// An audio backend that plays like a sound server: a playing voice's true position runs with the
/// test's wall clock at a rate of its own, starts a while after the play (the device's latency), and
/// is reported only in whole blocks of the device's buffer, as a real device reports it.
/// </summary>
internal sealed class PacedDevice : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = [];
    private int nextId = 1;

    /// <summary>Seconds of the test's wall clock; the test moves it on before each frame.</summary>
    public double Wall { get; set; }

    /// <summary>The device's position reports come in steps of this many seconds.</summary>
    public double Block { get; set; } = 0.0187;

    /// <summary>Music seconds per wall second (a sound card's crystal is never quite the wall clock's).</summary>
    public double Rate { get; set; } = 1.0;

    /// <summary>Wall seconds from a play or a resume to the first sample taken.</summary>
    public double Latency { get; set; } = 0.03;

    /// <summary>The true played time of the first voice, between the reported steps.</summary>
    public double TrueTime => voices.Count > 0 ? voices.Values.First().Position(Wall, this) : 0;

    /// <summary>The line through the middle of the reported steps: what a fit to the reports finds.</summary>
    public double ReportedLine => Math.Max(0, TrueTime - (Block / 2));

    public int CreateVoice(AudioClip clip)
    {
        voices[nextId] = new Voice { Length = clip.Length };
        return nextId++;
    }

    public void ReleaseVoice(int voice) => voices.Remove(voice);

    public void Play(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Base = 0;
            v.Playing = true;
            v.Paused = false;
            v.Since = Wall + Latency;
        }
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Playing = false;
            v.Base = 0;
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && v.Playing && !v.Paused)
        {
            v.Base = v.Position(Wall, this);
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && v.Playing && v.Paused)
        {
            v.Paused = false;
            v.Since = Wall + Latency;
        }
    }

    public void Seek(int voice, double seconds)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Base = seconds;
            v.Since = Wall;
        }
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.Playing && !v.Paused;

    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.Playing && v.Paused;

    public double GetPlayedTime(int voice) =>
        voices.TryGetValue(voice, out var v) ? Math.Floor((v.Position(Wall, this) + 1e-9) / Block) * Block : 0;

    public void Update()
    {
    }

    private sealed class Voice
    {
        public double Length { get; init; }

        public bool Playing { get; set; }

        public bool Paused { get; set; }

        /// <summary>Position when last paused, sought or started.</summary>
        public double Base { get; set; }

        /// <summary>Wall time from which the position runs on from <see cref="Base"/>.</summary>
        public double Since { get; set; }

        public double Position(double wall, PacedDevice device) =>
            !Playing ? 0 : Paused ? Base : Math.Min(Length, Base + (Math.Max(0, wall - Since) * device.Rate));
    }
}
