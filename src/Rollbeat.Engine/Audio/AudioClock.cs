namespace Rollbeat.Engine.Audio;

/// <summary>
/// The clock a run's fixed steps follow: the played time of one audio source, smoothed. A device
/// reports its position in steps of its buffer (about 20 ms on a sound server), so the clock
/// advances with the frame clock between them and leans gently toward what the device says. It
/// never runs backwards, holds while the source is paused or has not yet started to sound, and
/// jumps only when the source itself jumps (a seek).
/// </summary>
/// <remarks>
/// <see cref="Offset"/> is the player's audio offset: the song time the steps follow is the
/// smoothed position plus the offset. <see cref="Pause"/> and <see cref="Resume"/> stop the game's
/// fixed steps together with the music and carry on exactly where both stopped.
/// </remarks>
public sealed class AudioClock
{
    /// <summary>A reading this far from the smoothed time is a jump of the source, not jitter.</summary>
    public const double JumpThreshold = 0.1;

    /// <summary>
    /// Seconds over which the clock takes up a difference from the device. It also learns the
    /// device's rate against the frame clock (a sound card's crystal is never quite the wall
    /// clock's), so a steady difference in rate leaves no lag behind.
    /// </summary>
    public const double SmoothingTime = 6.0;

    /// <summary>Seconds of readings after a start before the rate is learnt from them.</summary>
    private const double RateAfter = 1.0;

    private AudioSource? source;
    private double smoothed;
    private double lastRaw;
    private bool sounding;
    private bool held;
    private bool locked;
    private long readings;
    private double soundingFor;
    private double rate = 1.0;
    private bool realign;
    private double anchorTime;
    private long anchorSteps;

    /// <summary>The source followed now, or null outside a run.</summary>
    public AudioSource? Source => source;

    /// <summary>
    /// Seconds added to the source's position to give the song time the steps follow: a sound
    /// heard later than it is played (output latency) wants a negative offset. May change at any
    /// time; the steps never go back, so a smaller offset makes them wait until the song catches up.
    /// </summary>
    public double Offset { get; set; }

    /// <summary>The smoothed position of the source, in seconds of its clip, without the offset.</summary>
    public double Position => smoothed;

    /// <summary>The song time the steps follow: <see cref="Position"/> plus <see cref="Offset"/>.</summary>
    public double Time => smoothed + Offset;

    /// <summary>Paused by <see cref="Pause"/>: the music and the fixed steps both stand still.</summary>
    public bool IsHeld => held && source != null;

    /// <summary>The source is followed and playing: this frame's fixed steps follow it.</summary>
    public bool IsLocked => locked && source != null && !held;

    /// <summary>Fixed steps run under the lock since <see cref="Follow"/>.</summary>
    public long StepsTaken { get; internal set; }

    /// <summary>Times the source went back (a seek) and the steps were lined up with it again.</summary>
    public int Jumps { get; private set; }

    /// <summary>
    /// From now on the fixed steps follow <paramref name="source"/> whenever it plays: the song's
    /// position <paramref name="from"/> (its start, unless told otherwise) is step 0. Call it right
    /// after starting the source. The device's own report is not read for the anchor: it may already
    /// have taken its first block by the time the play returns.
    /// </summary>
    public void Follow(AudioSource source, double from = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        this.source = source;
        held = false;
        sounding = false;
        locked = false;
        lastRaw = from;
        smoothed = from;
        anchorTime = from;
        anchorSteps = 0;
        StepsTaken = 0;
        Jumps = 0;
    }

    /// <summary>Back to the engine's own frame clock (the run is over).</summary>
    public void Release()
    {
        source = null;
        held = false;
        sounding = false;
        locked = false;
    }

    /// <summary>Pauses the followed music and the game's fixed steps together.</summary>
    public void Pause()
    {
        if (source == null || held)
        {
            return;
        }

        held = true;
        source.Pause();

        // On the resume the clock waits for the device to take samples again, as after a play.
        sounding = false;
        lastRaw = source.Time;
    }

    /// <summary>Resumes what <see cref="Pause"/> stopped, from exactly where it stood.</summary>
    public void Resume()
    {
        if (source == null || !held)
        {
            return;
        }

        held = false;
        source.UnPause();
    }

    /// <summary>
    /// How far past the nearest step the song time will be <paramref name="ahead"/> seconds after
    /// this frame's reading, in seconds (negative: before it). A host that paces its frames can
    /// use it to start them on the steps, where the ball is exactly where the song is.
    /// </summary>
    public double OffsetFromStep(double ahead, double step)
    {
        if (source == null || step <= 0)
        {
            return 0;
        }

        var x = (Time + (ahead * Math.Max(0.0, source.Pitch)) - anchorTime) / step;
        return (x - Math.Floor(x + 0.5)) * step;
    }

    /// <summary>
    /// The game stood still for a frame (an overlay held it). If the followed song played on, the
    /// next reading lines the steps up with the song where it is, as after a seek, instead of
    /// running every step the game missed at once; if it was paused with the game, its resume is
    /// waited for as after a play.
    /// </summary>
    internal void Realign()
    {
        if (source == null || held)
        {
            return;
        }

        if (source.IsPlaying)
        {
            realign = true;
            return;
        }

        // The overlay paused the song with the game: on the resume, wait for the device as after a play.
        sounding = false;
        lastRaw = source.Time;
    }

    /// <summary>The step count the song time asks for: the nearest step, never before the anchor.</summary>
    internal long TargetSteps(double step) =>
        anchorSteps + Math.Max(0L, (long)Math.Floor(((Time - anchorTime) / step) + 0.5));

    /// <summary>The source is still sounding (checked between the steps of a frame).</summary>
    internal bool StillSounding => source is { IsPlaying: true } && !held;

    /// <summary>
    /// Reads the source once at the start of a frame of <paramref name="frameTime"/> seconds and
    /// moves the smoothed time; true when the frame's steps follow it.
    /// </summary>
    internal bool BeginFrame(double frameTime)
    {
        locked = false;
        if (source == null || held)
        {
            return false;
        }

        if (source.GameObjectOrNull == null || source.IsDestroyed)
        {
            Release();
            return false;
        }

        var raw = source.Time;
        if (!source.IsPlaying)
        {
            // Paused or ended: hold, and remember where, so the resume is seen when it moves.
            sounding = false;
            lastRaw = raw;
            return false;
        }

        locked = true;
        var dt = Math.Max(0.0, frameTime);
        var moved = raw - lastRaw;
        lastRaw = raw;
        if (realign)
        {
            realign = false;
            sounding = true;
            anchorTime = raw + Offset;
            anchorSteps = StepsTaken;
            smoothed = raw;
            readings = 1;
            soundingFor = 0;
            return true;
        }

        if (!sounding)
        {
            if (moved == 0)
            {
                // Asked to play, but the device has not taken the first samples yet: no steps.
                return true;
            }

            sounding = true;
            readings = 1;
            soundingFor = 0;
            if (moved < -JumpThreshold)
            {
                Jump(raw);
            }
            else
            {
                smoothed = Math.Max(smoothed, raw);
            }

            return true;
        }

        var predicted = smoothed + (dt * Math.Max(0.0, source.Pitch) * rate);
        var error = raw - predicted;
        if (error < -JumpThreshold)
        {
            Jump(raw);
            return true;
        }

        if (error > JumpThreshold)
        {
            // The music is further on than the frames explain: the steps catch up with it.
            smoothed = raw;
            readings = 1;
            soundingFor = 0;
            return true;
        }

        // The first readings after a start are averaged evenly (the first one is seen just after
        // the device's step, ahead of the music's steady line); after that, older readings fade out.
        // A second-order follower, critically damped: the position takes up the error, the rate its
        // sum, both gently.
        // One reading weighs no more after a long frame than after a short one: it is no better.
        readings++;
        soundingFor += dt;
        var omega = 1.0 / SmoothingTime;
        var weight = Math.Min(dt, 0.05);
        var gain = Math.Max(1.0 / readings, 2 * omega * weight);
        smoothed = Math.Max(smoothed, predicted + (error * gain));
        if (soundingFor > RateAfter)
        {
            rate = Math.Clamp(rate + (omega * omega * weight * error), 0.99, 1.01);
        }
        return true;
    }

    private void Jump(double raw)
    {
        // The source went back on its own (a seek): the steps cannot, so they carry on from where
        // they are, lined up with the new position.
        anchorTime = raw + Offset;
        anchorSteps = StepsTaken;
        smoothed = raw;
        readings = 1;
        Jumps++;
    }
}
