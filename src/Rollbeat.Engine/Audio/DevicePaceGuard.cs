using System.Globalization;
using Rollbeat.Engine.Diagnostics;

namespace Rollbeat.Engine.Audio;

/// <summary>
/// Sits between the game and an audio device and checks the device's pace against the wall clock:
/// an output that takes samples faster or slower than real time (a null device, a broken virtual
/// one) would drag the music clock, and the run with it. Over the first <see cref="Window"/> seconds
/// a voice plays, the device's played time must move at 1 ± <see cref="Tolerance"/> of the wall
/// clock; if it does not, the guard says so once and from then on every voice keeps its time on the
/// wall clock (play, pause, seek and pitch as asked), so the song's clock runs at real time whatever
/// the device does. While a voice is being measured its time never runs ahead of the wall clock, so
/// a fast device cannot rush the run before it is found out. A device that seems slow over a window
/// with a long frame in it was starved by the game (nothing to play), not off pace: it is measured
/// again, and followed meanwhile.
/// </summary>
public sealed class DevicePaceGuard : IAudioBackend, IDisposable
{
    /// <summary>Seconds of play over which a device's pace is measured.</summary>
    public const double Window = 2.0;

    /// <summary>How far the device's pace may stray from real time.</summary>
    public const double Tolerance = 0.02;

    // How far a measured voice may run ahead of the wall clock: a device takes its samples in blocks.
    private const double Lead = 0.05;

    // A frame longer than this may have left the device without samples to take: a device that then
    // seems slow was starved by the game, not off pace, and follows what it really played.
    private const double StarvingFrame = 0.05;

    private readonly IAudioBackend device;
    private readonly TimeProvider wall;
    private readonly EngineLog? log;
    private readonly Dictionary<int, Voice> voices = [];
    private long lastUpdate = -1;

    public DevicePaceGuard(IAudioBackend device, TimeProvider wall, EngineLog? log = null)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        this.wall = wall ?? throw new ArgumentNullException(nameof(wall));
        this.log = log;
    }

    /// <summary>True once the device was found off pace: every voice keeps time on the wall clock.</summary>
    public bool OnWallClock { get; private set; }

    /// <summary>The device's pace against the wall clock as last measured (1 is real time); NaN before a measure.</summary>
    public double MeasuredPace { get; private set; } = double.NaN;

    /// <summary>The clock the song's time follows, for reports.</summary>
    public string ClockName => OnWallClock
        ? string.Create(CultureInfo.InvariantCulture, $"the wall clock (the audio device ran at {MeasuredPace:0.00} times real time)")
        : "the audio device";

    /// <summary>The device behind the guard.</summary>
    public IAudioBackend Device => device;

    public int CreateVoice(AudioClip clip)
    {
        var id = device.CreateVoice(clip);
        if (id >= 0)
        {
            voices[id] = new Voice(clip, wall.TimestampFrequency);
        }

        return id;
    }

    public void ReleaseVoice(int voice)
    {
        voices.Remove(voice);
        device.ReleaseVoice(voice);
    }

    public void Play(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            // A voice that reached its end plays again from the start, as the device does.
            if (!v.Loop && v.Position(Now) >= v.Clip.Length)
            {
                v.SetPosition(0, Now);
            }

            v.Playing = true;
            v.Paused = false;
            v.Restart(Now);
            v.Measure = null;
        }

        device.Play(voice);
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Playing = false;
            v.Paused = false;
            v.SetPosition(0, Now);
            v.Measure = null;
        }

        device.Stop(voice);
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && v.Playing && !v.Paused)
        {
            v.SetPosition(v.Position(Now), Now);
            v.Paused = true;
            v.Measure = null;
        }

        device.Pause(voice);
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && v.Paused)
        {
            v.Paused = false;
            v.Restart(Now);
            v.Measure = null;
        }

        device.Resume(voice);
    }

    public void Seek(int voice, double seconds)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.SetPosition(Math.Clamp(seconds, 0, v.Clip.Length), Now);
            v.Measure = null;
        }

        device.Seek(voice, seconds);
    }

    public void SetVolume(int voice, float volume) => device.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.SetPosition(v.Position(Now), Now);
            v.Pitch = Math.Max(0, pitch);
            v.Measure = null;
        }

        device.SetPitch(voice, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Loop = loop;
        }

        device.SetLoop(voice, loop);
    }

    public bool IsPlaying(int voice)
    {
        if (!OnWallClock || !voices.TryGetValue(voice, out var v))
        {
            return device.IsPlaying(voice);
        }

        return v.Playing && !v.Paused && (v.Loop || v.Position(Now) < v.Clip.Length);
    }

    public bool IsPaused(int voice) => OnWallClock && voices.TryGetValue(voice, out var v) ? v.Playing && v.Paused : device.IsPaused(voice);

    public double GetPlayedTime(int voice)
    {
        Judge();
        var played = device.GetPlayedTime(voice);
        if (!voices.TryGetValue(voice, out var v))
        {
            return played;
        }

        if (OnWallClock)
        {
            var own = v.Position(Now);
            return v.Loop && v.Clip.Length > 0 ? own % v.Clip.Length : Math.Min(own, v.Clip.Length);
        }

        return Reported(v, played, Now);
    }

    // Not judged yet: the device may report less than the wall clock (it starts late, it is slow),
    // never much more.
    private static double Reported(Voice v, double played, long now) =>
        v.Playing && !v.Judged ? Math.Min(played, v.Position(now) + Lead) : played;

    public void Update()
    {
        device.Update();
        var now = Now;
        if (lastUpdate >= 0 && (now - lastUpdate) / (double)wall.TimestampFrequency > StarvingFrame)
        {
            foreach (var v in voices.Values)
            {
                v.Starved |= v.Measure != null;
            }
        }

        lastUpdate = now;
        Judge();
    }

    public void Dispose() => (device as IDisposable)?.Dispose();

    // Run from the frame's update and from every reading of a time, so a host that never calls
    // Update (the headless one) is checked too.
    private void Judge()
    {
        if (OnWallClock)
        {
            return;
        }

        var now = Now;
        foreach (var (id, v) in voices)
        {
            if (!v.Playing || v.Paused || v.Judged || v.Clip.Length < Window + 0.5)
            {
                continue;
            }

            var played = device.GetPlayedTime(id);
            if (v.Measure is not { } m)
            {
                // The measure starts once the device takes its first samples.
                if (played > 0 || !device.IsPlaying(id))
                {
                    v.Measure = (now, played);
                }

                continue;
            }

            var seconds = (now - m.Wall) / (double)wall.TimestampFrequency;
            if (seconds < Window)
            {
                continue;
            }

            var pace = v.Pitch > 0 ? (played - m.Played) / (seconds * v.Pitch) : 1;
            if (pace < 1 - Tolerance && v.Starved)
            {
                // Slow only because the frames were: measured again over a window of even frames.
                v.Measure = null;
                v.Starved = false;
                continue;
            }

            MeasuredPace = pace;
            if (Math.Abs(pace - 1) > Tolerance)
            {
                // Every voice goes on from the time it reported last, so no song jumps.
                foreach (var (other, o) in voices)
                {
                    o.SetPosition(Reported(o, device.GetPlayedTime(other), now), now);
                }

                v.Judged = true;
                OnWallClock = true;
                log?.Warning(string.Create(CultureInfo.InvariantCulture, $"the audio output plays at {pace:0.00} times real time: the song keeps time on the wall clock instead"));
                return;
            }

            v.Judged = true;
        }
    }

    private long Now => wall.GetTimestamp();

    /// <summary>What the guard keeps of one voice: its place on the wall clock and its measure.</summary>
    private sealed class Voice(AudioClip clip, long frequency)
    {
        private readonly long frequency = Math.Max(1, frequency);
        private (long Wall, double Played)? measure;
        private double position;
        private long since;

        public AudioClip Clip { get; } = clip;

        public bool Playing { get; set; }

        public bool Paused { get; set; }

        public bool Loop { get; set; }

        public double Pitch { get; set; } = 1;

        /// <summary>Once measured, a voice is not measured again.</summary>
        public bool Judged { get; set; }

        /// <summary>A frame of the measure was long enough to leave the device short of samples.</summary>
        public bool Starved { get; set; }

        /// <summary>Where the measure started: the wall clock's stamp and the device's played time then.</summary>
        public (long Wall, double Played)? Measure
        {
            get => measure;
            set
            {
                measure = value;
                Starved = false;
            }
        }

        public void Restart(long now) => since = now;

        public void SetPosition(double seconds, long now)
        {
            position = seconds;
            since = now;
        }

        public double Position(long now) => Playing && !Paused ? position + ((now - since) / (double)frequency * Pitch) : position;
    }
}
