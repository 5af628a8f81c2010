using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Hosting;

namespace Rollbeat.Engine.Tests.Audio;

/// <summary>The guard in front of a device: a device off pace is found within its window, and the voices then keep time on the wall clock.</summary>
public sealed class DevicePaceGuardTests
{
    private readonly PacedDevice device = new();
    private readonly FrameWallClock wall = new();
    private readonly EngineLog log = new();

    public static TheoryData<double, bool> Paces => new()
    {
        { 10, true },
        { 1.03, true },
        { 0.9, true },
        { 1.015, false },
        { 0.99, false },
        { 1, false },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void ADeviceOffPaceByMoreThanTwoPercentHandsTheSongToTheWallClockOnce(double pace, bool onWall)
    {
        device.Rate = pace;
        var guard = new DevicePaceGuard(device, wall, log);
        var song = guard.CreateVoice(AudioClip.Silence("song", 60));
        guard.Play(song);
        var last = 0.0;
        for (var t = 0; t < 300; t++)
        {
            Tick(guard, 1.0 / 60);
            var now = guard.GetPlayedTime(song);

            // Before and after the verdict the song never runs ahead of real time by more than a block.
            Assert.True(now <= (t + 1) / 60.0 + 0.06, $"{now:0.000} s played after {(t + 1) / 60.0:0.000} s");
            Assert.True(now >= last - 1e-9);
            last = now;
        }

        Assert.Equal(onWall, guard.OnWallClock);
        Assert.Equal(pace, guard.MeasuredPace, 0.03 * pace);
        Assert.Equal(onWall ? 1 : 0, log.Entries.Count(e => e.Message.Contains("times real time", StringComparison.Ordinal)));
        if (onWall)
        {
            // Five seconds in, the song is five seconds in; a slow device left it behind by what it
            // lost in its window, and the song goes on from there rather than jump.
            Assert.InRange(guard.GetPlayedTime(song), 4.7, 5.06);
        }
    }

    [Fact]
    public void ADeviceSlowOnlyOverLongFramesIsFollowedAndAFastOneIsFoundOutWhateverTheFrames()
    {
        // Long frames can starve a device of samples: it then seems slow, but it is what is heard.
        device.Rate = 0.9;
        var guard = new DevicePaceGuard(device, wall, log);
        var song = guard.CreateVoice(AudioClip.Silence("song", 60));
        guard.Play(song);
        Run(guard, 6, frame: 0.1);
        Assert.False(guard.OnWallClock);
        Assert.Equal(device.GetPlayedTime(song), guard.GetPlayedTime(song), 6);

        // Once the frames are even again, a device that is slow all the same is found out (over the
        // window a long frame still spoilt, then one of its own).
        Run(guard, 4.5);
        Assert.True(guard.OnWallClock);

        var fast = new DevicePaceGuard(new PacedDevice { Rate = 10, Wall = wall.Seconds }, wall, log);
        var other = fast.CreateVoice(AudioClip.Silence("song", 60));
        fast.Play(other);
        Run(fast, 3, frame: 0.1);
        Assert.True(fast.OnWallClock);
    }

    [Fact]
    public void OnTheWallClockAVoicePausesResumesSeeksAndEndsAtItsOwnLength()
    {
        device.Rate = 10;
        var guard = new DevicePaceGuard(device, wall, log);
        var song = guard.CreateVoice(AudioClip.Silence("song", 30));
        guard.Play(song);
        Run(guard, 3);
        Assert.True(guard.OnWallClock);

        // The device has played its whole clip by now; the song has not.
        Assert.True(device.GetPlayedTime(song) > 29);
        Assert.True(guard.IsPlaying(song));
        var at = guard.GetPlayedTime(song);

        guard.Pause(song);
        Run(guard, 2);
        Assert.Equal(at, guard.GetPlayedTime(song), 3);
        Assert.True(guard.IsPaused(song));
        guard.Resume(song);
        Run(guard, 1);
        Assert.Equal(at + 1, guard.GetPlayedTime(song), 0.02);

        guard.Seek(song, 25);
        Run(guard, 2);
        Assert.Equal(27, guard.GetPlayedTime(song), 0.02);
        Run(guard, 4);
        Assert.False(guard.IsPlaying(song));
        Assert.Equal(30, guard.GetPlayedTime(song), 3);

        // A second play starts from the top, on the wall clock still.
        guard.Play(song);
        Run(guard, 1);
        Assert.Equal(1, guard.GetPlayedTime(song), 0.02);
    }

    private void Run(DevicePaceGuard guard, double seconds, double frame = 1.0 / 60)
    {
        for (var t = 0; t < seconds / frame; t++)
        {
            Tick(guard, frame);
        }
    }

    private void Tick(DevicePaceGuard guard, double seconds)
    {
        wall.Advance(seconds);
        device.Wall = wall.Seconds;
        if (guard.Device is PacedDevice own && !ReferenceEquals(own, device))
        {
            own.Wall = wall.Seconds;
        }

        guard.Update();
    }
}
