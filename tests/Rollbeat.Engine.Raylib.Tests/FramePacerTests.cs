using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Raylib.Window;

namespace Rollbeat.Engine.Raylib.Tests;

/// <summary>
/// Frames that last a whole number of steps read the song at one point between two steps, frame after
/// frame; the pacer moves their starts onto the steps, where the ball is exactly where the song is.
/// </summary>
public sealed class FramePacerTests
{
    private const double Step = 1.0 / 120.0;

    [Theory]
    [InlineData(120, 0.0031)]
    [InlineData(30, 0.0037)]
    [InlineData(10, -0.0029)]
    public void PacedFramesSettleOnTheStepsAndTheBallOnTheSong(int fps, double startOffset)
    {
        var (host, music) = Playing(startOffset);
        var clock = host.Engine.AudioClock;
        var period = 1.0 / fps;
        var errors = new List<double> { (clock.StepsTaken * Step) - music.Time };
        for (var i = 0; i < 40; i++)
        {
            var shift = FramePacer.Shift(clock, period, Step);
            Assert.InRange(shift, -FramePacer.MaxShift, FramePacer.MaxShift);
            host.FrameTime = period + shift;
            host.Step();
            errors.Add((clock.StepsTaken * Step) - music.Time);
        }

        // Off by a good part of a step at first, on it within a dozen frames, and staying there.
        Assert.True(Math.Abs(errors[0]) > 0.002);
        Assert.All(errors.Skip(12), e => Assert.InRange(e, -0.0003, 0.0003));
    }

    [Fact]
    public void FramesThatWalkAcrossTheStepsByThemselvesAndFramesOutsideARunAreLeftAlone()
    {
        var (host, _) = Playing(0.003);
        var clock = host.Engine.AudioClock;
        host.Step();
        Assert.Equal(0, FramePacer.Shift(clock, 1.0 / 144, Step));
        Assert.Equal(0, FramePacer.Shift(clock, 1.0 / 50, Step));
        Assert.NotEqual(0, FramePacer.Shift(clock, 1.0 / 60, Step));

        clock.Release();
        host.Step();
        Assert.Equal(0, FramePacer.Shift(clock, 1.0 / 60, Step));
    }

    // A song started a given part of a step after the frame grid: the silent backend keeps exact time.
    private static (HeadlessHost Host, AudioSource Music) Playing(double startOffset)
    {
        var host = new HeadlessHost(new EngineSettings { FixedStep = Step }, Step);
        AudioSource music = null!;
        host.Load("run", s => music = s.CreateObject("music").AddComponent<AudioSource>());
        host.Engine.SetService<IAudioBackend>(new SilentAudioBackend(host.Engine));
        host.Step();
        music.Clip = AudioClip.Silence("song", 30, 1000);
        music.Play();
        host.Engine.AudioClock.Follow(music);
        host.FrameTime = Step + startOffset;
        host.Step();
        return (host, music);
    }
}
