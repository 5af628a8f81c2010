/*
 * Runs the engine headless against a simulated audio device and checks that the fixed steps stay
 * in line with the music. `Run.Start` wires up a host, a paced device, one music source and a
 * ball. Before a frame the device's wall clock moves on by the frame time; the engine then steps,
 * and the ball counts its fixed updates. The tests compare that count, turned into seconds, with
 * the device's reported line. The frame time drives both sides, so it must be set before the step
 * that is to use it.
 */
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;

namespace Rollbeat.Engine.Tests.Audio;

/// <summary>
/// The run's fixed steps locked to the music: a ball that moves one step per fixed step must stay
/// where the song is, whatever the frames do, against a device that reports its position in blocks.
/// </summary>
public class AudioClockTests
{
    /// <summary>
    /// About 8.33 ms: a frame of this length is owed one step, and a 0.1 s frame is owed twelve.
    /// </summary>
    private const double Step = 1.0 / 120.0;

    // Half a step of rounding, and a little for the smoothing of the device's blocks.
    private const double Bound = (Step / 2) + 0.0015;

    /// <summary>
    /// The second value is music seconds per wall second. At 1.0002 the song gains 8 ms over the 40
    /// s run, more than Bound allows, so steps that followed just the frame times would fail.
    /// </summary>
    public static TheoryData<string, double> Frames => new()
    {
        { "120 fps", 1.0 },
        { "120 fps", 1.0002 },
        { "30 fps", 1.0 },
        { "10 fps", 0.9998 },
        { "uneven", 1.0002 },
        { "hitches", 1.0 },
        { "a long stall", 1.0 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void TheBallKeepsToTheSongHoweverTheFramesComeAndNoFrameFallsBehind(string frames, double rate)
    {
        var run = Run.Start(rate);
        var random = new Random(7);
        var errors = new List<(double At, double Error)>();
        var clockErrors = new List<(double At, double Error)>();
        var lastPosition = 0.0;
        var mostSteps = 0;
        // Pairs of a wall time and a stall length. The loop takes a pair once, on the first frame
        // at or past its time, so a stall stretches a single frame.
        var stalls = new Queue<(double At, double Seconds)>(frames switch
        {
            "hitches" => [(5, 0.3), (15, 0.3), (25, 0.3), (35, 0.3)],
            "a long stall" => [(20, 2.0)],
            _ => [],
        });
        while (run.Device.Wall < 40)
        {
            var stall = stalls.Count > 0 && run.Device.Wall >= stalls.Peek().At ? stalls.Dequeue().Seconds : 0;
            run.Host.FrameTime = stall > 0 ? stall : frames switch
            {
                "30 fps" => 1.0 / 30,
                "10 fps" => 0.1,
                "uneven" => 0.004 + (random.NextDouble() * 0.036),
                _ => Step,
            };
            run.Host.Step();
            mostSteps = Math.Max(mostSteps, run.Host.Engine.Time.FixedStepsThisFrame);
            var clock = run.Host.Engine.AudioClock;
            Assert.True(clock.Position >= lastPosition, $"the clock went back at {run.Device.Wall:F3} s");
            lastPosition = clock.Position;
            errors.Add((run.Device.Wall, run.Ball.Seconds - run.Device.ReportedLine));
            clockErrors.Add((run.Device.Wall, clock.Time - run.Device.ReportedLine));
        }

        var settled = errors.Where(e => e.At > 1).ToList();
        var worst = settled.MaxBy(e => Math.Abs(e.Error));
        Assert.True(Math.Abs(worst.Error) <= Bound, $"{frames}: the ball is {worst.Error * 1000:F2} ms off the music at {worst.At:F2} s");
        Assert.Equal(0, run.Host.Engine.Time.FramesBehind);

        // No walking away: the clock the steps follow is as close to the song at the end as after
        // the first seconds (the ball's own error also carries the rounding to whole steps, which
        // moves as the song's rate slides the steps past the frames).
        var early = clockErrors.Where(e => e.At is > 1 and < 11).Average(e => e.Error);
        // The two windows are centred near 6 s and 35 s. At rate 1.0002 an uncorrected clock would
        // part from the song by about 5.8 ms between them, far over the 0.5 ms limit.
        var late = clockErrors.Where(e => e.At > 30).Average(e => e.Error);
        Assert.True(Math.Abs(late - early) < 0.0005, $"{frames}: the clock drifted {(late - early) * 1000:F2} ms");
        if (frames is "hitches" or "a long stall")
        {
            // A 0.3 s stall owes 36 steps and a 2 s stall 240. Passing the cap shows that it does
            // not bind while a song is followed; otherwise the ball would lag the music.
            Assert.True(mostSteps > run.Host.Engine.Settings.MaxFixedStepsPerFrame, "a stalled frame catches up in full");
        }
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.0)]
    [InlineData(-0.02)]
    public void TheStepsStartWithTheSongWhenTheDeviceTakesItsFirstSamplesLateOrAtOnce(double latency)
    {
        // A negative latency: the device has taken its first block by the time the play returns.
        var run = Run.Start(1.0, latency);
        if (latency > 0)
        {
            // `Start` plays after one frame, so with 0.05 s of latency the first sample comes near
            // 0.058 s on the wall clock. Stopping once 0.045 s is reached stays short of that, and
            // no step may be taken yet.
            run.Host.StepUntil(() => run.Device.Wall >= latency - 0.005);
            Assert.Equal(0, run.Ball.Steps);
        }

        run.Host.StepUntil(() => run.Device.Wall >= 1.0);
        Assert.InRange(run.Ball.Seconds - run.Device.ReportedLine, -Bound, Bound);
    }

    [Theory]
    [InlineData(Step)]
    [InlineData(0.1)]
    public void AMissInTheMiddleOfAFrameAndTheContinueAfterItKeepTheLock(double frameTime)
    {
        var run = Run.Start(1.0);
        run.Host.FrameTime = frameTime;
        // Step 300 falls 2.5 s into the song. With 0.1 s frames about twelve steps share a frame,
        // so the pause can come with steps of that frame still to run.
        run.Ball.PauseAtStep = 300;
        run.Host.StepUntil(() => !run.Ball.Running);
        var engine = run.Host.Engine;

        // The steps of that frame after the miss are not the song's: none of them is counted as locked.
        Assert.Equal(run.Ball.Steps, engine.AudioClock.StepsTaken);
        var stepsBefore = engine.Time.FixedStepCount;
        run.Host.StepUntil(() => run.Device.Wall >= 6);
        Assert.True(engine.Time.FixedStepCount > stepsBefore, "while the music is paused the frames keep their own fixed steps");
        Assert.Equal(300, run.Ball.Steps);

        // No frame runs between these two lines, so the ball takes up its count together with the
        // song. The device's latency applies again after the resume.
        run.Music.UnPause();
        run.Ball.Running = true;
        run.Host.StepUntil(() => run.Device.Wall >= 8);
        Assert.InRange(run.Ball.Seconds - run.Device.ReportedLine, -Bound, Bound);
    }

    [Fact]
    public void PausingTheClockHoldsTheStepsAndTheMusicAndResumingGoesOnFromThere()
    {
        var run = Run.Start(1.0);
        run.Host.StepUntil(() => run.Device.Wall >= 3);
        var clock = run.Host.Engine.AudioClock;
        clock.Pause();
        var steps = run.Host.Engine.Time.FixedStepCount;
        var heard = run.Device.TrueTime;
        run.Host.StepUntil(() => run.Device.Wall >= 5);
        Assert.True(clock.IsHeld);
        Assert.Equal(steps, run.Host.Engine.Time.FixedStepCount);
        // Exact equality holds because a paused voice returns its stored position instead of
        // computing one.
        Assert.Equal(heard, run.Device.TrueTime);

        clock.Resume();
        run.Host.StepUntil(() => run.Device.Wall >= 7);
        Assert.InRange(run.Ball.Seconds - run.Device.ReportedLine, -Bound, Bound);
    }

    [Fact]
    public void AnOverlayHoldsTheSongWithTheGameAndTheRunGoesOnInStepAfterIt()
    {
        var run = Run.Start(1.0);
        run.Host.StepUntil(() => run.Device.Wall >= 3);
        var overlay = new Overlay();
        run.Host.Engine.ShowOverlay(overlay);
        var steps = run.Ball.Steps;
        run.Host.StepUntil(() => run.Device.Wall >= 5);
        Assert.Equal(steps, run.Ball.Steps);

        run.Host.Engine.CloseOverlay(overlay);
        var mostSteps = 0;
        while (run.Device.Wall < 7)
        {
            run.Host.Step();
            mostSteps = Math.Max(mostSteps, run.Host.Engine.Time.FixedStepsThisFrame);
        }

        Assert.True(mostSteps <= 2, "no rush of steps after the overlay");
        Assert.InRange(run.Ball.Seconds - run.Device.ReportedLine, -Bound, Bound);
    }

    [Fact]
    public void AnOffsetMovesTheBallAgainstTheSongAndTakingItBackNeverMovesTheBallBack()
    {
        var run = Run.Start(1.0);
        var clock = run.Host.Engine.AudioClock;
        clock.Offset = 0.05;
        run.Host.StepUntil(() => run.Device.Wall >= 3);
        Assert.InRange(run.Ball.Seconds - run.Device.ReportedLine, 0.05 - Bound, 0.05 + Bound);

        clock.Offset = 0;
        var held = run.Ball.Steps;
        // Three frames bring the song 25 ms on, half of the ball's 50 ms lead, so the ball has to
        // wait rather than step back.
        run.Host.Step(3);
        Assert.Equal(held, run.Ball.Steps);
        run.Host.StepUntil(() => run.Device.Wall >= 5);
        Assert.InRange(run.Ball.Seconds - run.Device.ReportedLine, -Bound, Bound);
    }

    [Fact]
    public void AJumpBackOfTheMusicLinesTheStepsUpAgainWithoutReplayingThem()
    {
        var run = Run.Start(1.0);
        run.Host.StepUntil(() => run.Device.Wall >= 10);
        var clock = run.Host.Engine.AudioClock;
        run.Music.Time = 2.0;
        var steps = run.Ball.Steps;
        run.Host.StepUntil(() => run.Device.Wall >= 11);
        Assert.Equal(1, clock.Jumps);
        // The ball's total no longer matches the song after the seek, so the steps taken since are
        // counted instead: one wall second is about 120. Replaying the eight seconds jumped over
        // would add some 960.
        Assert.InRange(run.Ball.Steps - steps, 110, 130);
    }

    [Fact]
    public void OutsideARunTheCatchUpCapHoldsAndCountsTheFramesThatFellBehind()
    {
        var run = Run.Start(1.0);
        run.Host.StepUntil(() => run.Device.Wall >= 1);
        run.Host.Engine.AudioClock.Release();
        // With the song released the ordinary cap applies: this frame owes 24 steps, more than the
        // cap, and so counts as behind.
        run.Host.FrameTime = 0.2;
        run.Host.Step();
        var engine = run.Host.Engine;
        Assert.Equal(engine.Settings.MaxFixedStepsPerFrame, engine.Time.FixedStepsThisFrame);
        Assert.Equal(1, engine.Time.FramesBehind);
    }

    private sealed record Run(HeadlessHost Host, AudioSource Music, PacedDevice Device, Ball Ball)
    {
        public static Run Start(double rate, double latency = 0.03)
        {
            var device = new PacedDevice { Rate = rate, Latency = latency };
            var host = new HeadlessHost(new EngineSettings { FixedStep = Step }, Step);
            // The device goes in before the scene loads, so the source made there finds it instead
            // of a silent backend.
            host.Engine.SetService<IAudioBackend>(device);
            AudioSource music = null!;
            Ball ball = null!;
            host.Load("run", s =>
            {
                var go = s.CreateObject("music");
                music = go.AddComponent<AudioSource>();
                ball = go.AddComponent<Ball>();
            });
            host.BeforeFrame = h => device.Wall += h.FrameTime;
            host.Step();
            // The device reads just the clip's length, so the opener throws to expose an attempt
            // to read samples. At 600 s the song outlasts the runs here.
            music.Clip = AudioClip.FromStream("song", 600, 2, 44100, () => throw new InvalidOperationException("the device plays nothing"));
            music.Play();
            host.Engine.AudioClock.Follow(music);
            ball.Music = music;
            // Set last, with no frame since the play, so ball and song both start from zero.
            ball.Running = true;
            return new Run(host, music, device, ball);
        }
    }

    private sealed class Overlay : IScreenOverlay
    {
        public void Update(double frameTime)
        {
        }

        public void Draw(Rollbeat.Engine.Rendering.IOverlayPainter painter)
        {
        }
    }

    /// <summary>Moves one step per fixed step while running, as the game's ball does; can miss at a given step.</summary>
    private sealed class Ball : Component
    {
        public AudioSource? Music { get; set; }

        public bool Running { get; set; }

        public int Steps { get; private set; }

        /// <summary>
        /// -1 means no miss: the count is at least 1 when it is compared.
        /// </summary>
        public int PauseAtStep { get; set; } = -1;

        public double Seconds => Steps * Step;

        protected override void FixedUpdate()
        {
            if (!Running)
            {
                return;
            }

            // Counted before the comparison, so the step that misses is included: with PauseAtStep
            // 300 the total stays at 300, and later steps in the same frame return above.
            Steps++;
            if (Steps == PauseAtStep)
            {
                Music?.Pause();
                Running = false;
            }
        }
    }
}
