using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The recorder's travel and the song's voice, kept in step: Space starts both, a seek moves both,
/// a pause stops both; below full speed the song plays from slowed stretches made on a worker, the
/// pitch kept. Also the player's calibrated audio offset, which a note placed live answers.
/// </summary>
public sealed class RecorderPlayback
{
    /// <summary>Seconds of song each slowed stretch holds, and how long before its end the next is asked for.</summary>
    public const double SlowSpan = 45;
    public const double SlowAhead = 10;

    private readonly GameEngine engine;
    private readonly Transform recorder;
    private readonly AudioSource? source;
    private readonly AuthoringSession session;
    private readonly AuthoringSettings? settings;
    private int outputChanges = -1;
    private SlowSound? slow;
    private Task<SlowSound>? slowMaking;
    private TrackDistance exactY;

    /// <param name="recorder">The recorder's transform: its y is the song's place.</param>
    /// <param name="source">Plays the song (none: the song is silent).</param>
    public RecorderPlayback(GameEngine engine, Transform recorder, AudioSource? source, AuthoringSession session, AuthoringSettings? settings)
    {
        this.engine = engine;
        this.recorder = recorder;
        this.source = source;
        this.session = session;
        this.settings = settings;
    }

    /// <summary>The song's audio, or null: recording goes on in silence.</summary>
    public AudioClip? Clip { get; private set; }

    /// <summary>The song's speed in world units per second.</summary>
    public float Speed { get; private set; }

    /// <summary>The song has been started and the recorder travels.</summary>
    public bool IsRun { get; private set; }

    public bool IsPause { get; private set; }

    /// <summary>The share of the song's speed it plays at: 1, 0.75, 0.5 or 0.25 (the pitch kept).</summary>
    public double Rate { get; private set; } = 1;

    /// <summary>
    /// The player's calibrated audio offset for the output in use, in seconds: a tap answers a sound
    /// heard this much after it was played, so a note placed live goes this much earlier.
    /// </summary>
    public double AudioOffset { get; private set; }

    /// <summary>Song seconds at the recorder's distance.</summary>
    public double SongTime => Speed > 0 ? recorder.Position.Y / Speed : 0;

    /// <summary>Length of the song's audio in seconds, 0 without audio.</summary>
    public double SongLength => Clip?.Length ?? 0;

    /// <summary>The slowed sound being made now, if any (tests wait on it).</summary>
    internal Task? SlowMaking => slowMaking;

    /// <summary>True while the slowed sound for the recorder's place is still being made.</summary>
    public bool IsPreparingSlow => Rate < 1 && Clip != null && !SlowCovers(SongTime);

    /// <summary>The y a note placed now takes before any snap: while the song runs, earlier by the audio offset.</summary>
    public double PlacingY => IsRun && !IsPause ? recorder.Position.Y - (AudioOffset * Speed) : recorder.Position.Y;

    /// <summary>The song to play and its speed, with the rate the session kept; the recorder stands still.</summary>
    public void Load(AudioClip? clip, float speed)
    {
        IsRun = false;
        Clip = clip;
        Speed = speed;
        Rate = session.PlaybackRate;
        if (source != null)
        {
            source.Clip = clip;
            source.Loop = false;
        }
    }

    /// <summary>Space: the song starts from where the recorder stands (the author may have moved it first).</summary>
    public void StartSong()
    {
        IsRun = true;
        SyncAudio();
    }

    /// <summary>Moves the recorder and the song to a song time (clamped to the song), keeping them in step.</summary>
    public void SeekTo(double seconds)
    {
        var end = SongLength > 0 ? SongLength : double.PositiveInfinity;
        seconds = Math.Clamp(seconds, 0, end);
        recorder.Position = recorder.Position with { Y = (float)(seconds * Speed) };
        if (IsRun)
        {
            SyncAudio();
        }
    }

    /// <summary>Stops or resumes the song and the recorder's travel together (only once the song runs).</summary>
    public void SetPause(bool pause)
    {
        if (!IsRun || pause == IsPause)
        {
            return;
        }

        IsPause = pause;
        if (pause)
        {
            source?.Pause();
        }
        else
        {
            // The recorder may have drifted from the music while it ran; they resume together.
            SyncAudio();
        }
    }

    /// <summary>Plays the song at <paramref name="rate"/> of its speed from now on; the recorder travels as slowly.</summary>
    public void SetRate(double rate)
    {
        rate = Math.Clamp(rate, 0.25, 1.0);
        if (rate == Rate)
        {
            return;
        }

        Rate = rate;
        session.PlaybackRate = rate;
        SyncAudio();
    }

    /// <summary>The song stops (the scene is left for a test-play).</summary>
    public void Stop() => source?.Stop();

    /// <summary>Each frame: a finished slowed stretch taken, the next asked for, the audio offset read again when the output changed.</summary>
    public void Tend()
    {
        TendSlow();
        if (AudioOutputInfo.Of(engine).Changes != outputChanges)
        {
            ReadAudioOffset();
        }
    }

    /// <summary>Each fixed step while the song runs: the recorder travels at the song's speed and rate.</summary>
    public void Travel(double step)
    {
        if (IsRun && !IsPause)
        {
            var p = recorder.Position;
            recorder.Position = p with { Y = exactY.Advance(p.Y, Speed * Rate * step) };
        }
    }

    /// <summary>The audio offset the player calibrated for the output in use (0 without saved settings).</summary>
    private void ReadAudioOffset()
    {
        var output = AudioOutputInfo.Of(engine);
        outputChanges = output.Changes;
        var store = settings?.PlayerStore;
        var ms = store == null ? 0 : Math.Clamp(store.GetInt(DATAMANAGER.AudioOffsetKey(output.DeviceName)), -DATAMANAGER.MaxOffsetMs, DATAMANAGER.MaxOffsetMs);
        AudioOffset = ms / 1000.0;
    }

    /// <summary>
    /// Puts the song's sound where the recorder is: the clip for the rate (the song itself, or its
    /// slowed stretch around the recorder, asked for when it does not reach here), at the time of the
    /// recorder, playing or paused as the recorder is.
    /// </summary>
    private void SyncAudio()
    {
        if (source == null || Clip == null || !IsRun)
        {
            return;
        }

        var t = SongTime;
        AudioClip clip;
        double at;
        if (Rate < 1)
        {
            if (!SlowCovers(t))
            {
                source.Stop();
                RequestSlow(t);
                return;
            }

            (clip, at) = (slow!.Clip, (t - slow.From) / Rate);
        }
        else
        {
            (clip, at) = (Clip, t);
        }

        source.Clip = clip;
        if (at >= clip.Length)
        {
            source.Stop();
            return;
        }

        if (!source.IsPlaying && !source.IsPaused)
        {
            source.Play();
        }

        source.Time = at;
        if (IsPause)
        {
            source.Pause();
        }
        else if (source.IsPaused)
        {
            source.UnPause();
        }
    }

    private bool SlowCovers(double t) => slow is { } s && s.Rate == Rate && t >= s.From && t < s.From + s.Span - 0.05;

    /// <summary>Makes the slowed sound of <see cref="SlowSpan"/> seconds of song from <paramref name="from"/> on, on a worker.</summary>
    private void RequestSlow(double from)
    {
        if (slowMaking != null || session.Signal is not { } signalTask)
        {
            return;
        }

        var rate = Rate;
        slowMaking = Task.Run(async () =>
        {
            var signal = await signalTask.ConfigureAwait(false);
            var a = Math.Clamp((int)(from * signal.SampleRate), 0, signal.Mono.Length);
            var n = Math.Min(signal.Mono.Length - a, (int)(SlowSpan * signal.SampleRate));
            var stretched = Wsola.Stretch(signal.Mono.AsSpan(a, n), signal.SampleRate, rate);
            return new SlowSound(SlowClip(stretched, signal.SampleRate), a / (double)signal.SampleRate, n / (double)signal.SampleRate, rate);
        });
    }

    /// <summary>
    /// The slowed samples as a clip the audio device streams from 16-bit WAV bytes: seekable like the
    /// song itself (a clip of samples alone plays whole, from its start), at half the memory of floats.
    /// </summary>
    private static AudioClip SlowClip(float[] samples, int sampleRate)
    {
        var bytes = new byte[Pcm16Wav.HeaderSize + (samples.Length * 2L)];
        Pcm16Wav.WriteHeader(bytes, 1, sampleRate, samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            Pcm16Wav.WriteSample(bytes.AsSpan(Pcm16Wav.HeaderSize + (i * 2)), samples[i]);
        }

        return AudioDecoder.Decode("slow.wav", bytes) ?? AudioClip.FromSamples("slow", samples, 1, sampleRate);
    }

    /// <summary>Takes a finished slowed sound, and asks for the next stretch before this one runs out.</summary>
    private void TendSlow()
    {
        if (slowMaking is { IsCompleted: true } done)
        {
            slowMaking = null;
            if (done.IsCompletedSuccessfully && done.Result.Rate == Rate)
            {
                slow = done.Result;
                if (IsRun && source != null && (!source.IsPlaying || !ReferenceEquals(source.Clip, slow.Clip)))
                {
                    SyncAudio();
                }
            }
            else if (done.IsFaulted)
            {
                engine.Log.Warning("recorder: the slowed sound could not be made: " + done.Exception?.GetBaseException().Message);
            }
        }

        if (Rate < 1 && IsRun && !IsPause && slowMaking == null && slow is { } s && SongTime > s.From + s.Span - SlowAhead && s.From + s.Span < SongLength - 0.1)
        {
            RequestSlow(SongTime);
        }
    }

    /// <summary>A stretch of the song slowed to a rate: its clip and the song seconds it covers.</summary>
    private sealed record SlowSound(AudioClip Clip, double From, double Span, double Rate);
}
