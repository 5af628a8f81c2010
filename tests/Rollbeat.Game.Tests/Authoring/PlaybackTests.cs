using Rollbeat.Engine.Input;
using Rollbeat.Game.Authoring;

namespace Rollbeat.Game.Tests.Authoring;

public class PlaybackTests
{
    private const int Rate = 22050;

    [Theory]
    [InlineData(0.75)]
    [InlineData(0.5)]
    [InlineData(0.25)]
    public void AStretchedToneKeepsItsPitchAndItsLoudnessAndLastsLongerByTheRate(double rate)
    {
        var tone = Enumerable.Range(0, Rate * 2).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * 441 * i / Rate))).ToArray();
        var slow = Wsola.Stretch(tone, Rate, rate);
        Assert.Equal(tone.Length / rate, slow.Length, 0.01 * slow.Length);

        // The middle, away from the ends: the same frequency (crossings a second) ...
        var middle = slow.AsSpan(Rate / 2, slow.Length - Rate).ToArray();
        var crossings = 0;
        for (var i = 1; i < middle.Length; i++)
        {
            crossings += middle[i - 1] < 0 && middle[i] >= 0 ? 1 : 0;
        }

        Assert.Equal(441, crossings / (middle.Length / (double)Rate), 441 * 0.01);

        // ... and no piece joined out of phase: every 10 ms stays as loud as the tone.
        for (var at = 0; at + 220 < middle.Length; at += 220)
        {
            var rms = Math.Sqrt(middle.AsSpan(at, 220).ToArray().Average(v => v * v));
            Assert.InRange(rms, 0.5 / Math.Sqrt(2) * 0.85, 0.5 / Math.Sqrt(2) * 1.15);
        }
    }

    [Fact]
    public void ClicksOfAStretchedBeatComeAtTheirTimesDividedByTheRate()
    {
        // A click every half second, each 5 ms of noise-free burst.
        var beat = new float[Rate * 3];
        for (var c = 0; c < 6; c++)
        {
            for (var i = 0; i < 110; i++)
            {
                beat[(c * Rate / 2) + i] = (float)Math.Sin(2 * Math.PI * 2000 * i / Rate);
            }
        }

        var slow = Wsola.Stretch(beat, Rate, 0.5);
        for (var c = 1; c < 6; c++)
        {
            // The click is heard within 20 ms of one second later per click, and nothing loud far from it.
            var expected = c * Rate;
            var window = slow.AsSpan(expected - (Rate / 10), Rate / 5).ToArray();
            var loudest = Array.IndexOf(window, window.Max()) + expected - (Rate / 10);
            Assert.InRange(loudest, expected - (Rate / 50), expected + (Rate / 50) + 220);
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => Wsola.Stretch(beat, Rate, 1.5));
        Assert.Equal(beat, Wsola.Stretch(beat, Rate, 1.0));
    }

    [Fact]
    public void AtHalfSpeedTheRecorderTravelsHalfAsFastAndPlaysTheSlowedSongFromItsPlace()
    {
        using var f = RecorderFixture.Open(1);
        var r = f.Recorder;
        var source = r.aSource!;
        f.Press(AuthoringKeys.Speed);
        f.Press(AuthoringKeys.Speed);
        Assert.Equal(0.5, r.PlaybackRate);
        f.Press(Key.Space);
        WaitForSlow(f);
        var t0 = r.SongTime;
        f.Game.Host.StepSeconds(2);
        Assert.Equal(1.0, r.SongTime - t0, 0.05);
        Assert.NotSame(r.aClip, source.Clip);
        Assert.Equal(2 * r.SongTime, source.Time, 0.1);

        // A seek far on makes the slowed song from there; until then the recorder goes on and the song waits.
        r.SeekTo(60);
        Assert.True(r.IsPreparingSlow);
        WaitForSlow(f);
        Assert.True(source.IsPlaying);
        Assert.InRange(r.SongTime, 60, 62);

        // Back to full speed: the song itself, at the recorder's time.
        f.Press(Key.LeftShift, AuthoringKeys.Speed);
        f.Press(Key.LeftShift, AuthoringKeys.Speed);
        Assert.Equal(1.0, r.PlaybackRate);
        Assert.Same(r.aClip, source.Clip);
        Assert.Equal(r.SongTime, source.Time, 0.05);
    }

    /// <summary>The slowed song is made on a worker: the frame waits for it, as a real frame would find it made.</summary>
    private static void WaitForSlow(RecorderFixture f)
    {
        var r = f.Recorder;
        r.Session.Signal!.Wait(TimeSpan.FromSeconds(60));
        r.SlowMaking?.Wait(TimeSpan.FromSeconds(60));
        f.Game.Host.Step();
        Assert.False(r.IsPreparingSlow);
    }

    [Fact]
    public void TheMetronomeClicksOnEveryBeatItsSwitchAllowsAndHitSoundsTickOncePerPassingNote()
    {
        using var f = RecorderFixture.Open(1, bpm: 120);
        var r = f.Recorder;
        var sounds = f.Desk.Sounds!;
        f.Press(Key.Space);
        foreach (var k in new[] { Key.Z, Key.A, Key.W })
        {
            f.Game.Host.StepSeconds(0.7);
            f.Press(k);
        }

        Assert.Equal((0, 0), (sounds.Clicks, sounds.Ticks));
        f.Press(AuthoringKeys.Metronome);
        f.Press(AuthoringKeys.HitSounds);
        r.SeekTo(0);
        f.Game.Host.Step();
        f.Game.Host.StepSeconds(3.01);

        // Beats at 0.5, 1.0 ... 3.0 s; the three notes each tick once.
        Assert.Equal((6, 3), (sounds.Clicks, sounds.Ticks));

        // Paused, nothing sounds; switched off, nothing sounds.
        f.Press(AuthoringKeys.Pause);
        f.Game.Host.StepSeconds(1);
        f.Press(AuthoringKeys.Pause);
        f.Press(AuthoringKeys.Metronome);
        f.Game.Host.StepSeconds(1);
        Assert.Equal(6, sounds.Clicks);
    }
}
