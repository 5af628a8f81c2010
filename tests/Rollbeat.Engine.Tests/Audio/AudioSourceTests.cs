/*
 * Checks how an AudioSource keeps time, ends, loops, pauses, seeks and mixes one-shots, without a
 * sound device. Make installs a SilentAudioBackend before the scene and its source exist, and the
 * tests then drive the clock by stepping a HeadlessHost. What was played is read back from the
 * backend's Plays list, in starting order. Time moves only with host.Step, so the expected
 * positions are frame counts times Frame, times pitch where it is set.
 */
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// A hundredth of a second a frame: Step(100) is one second of song at pitch 1.
    /// </summary>
    private const double Frame = 1.0 / 100.0;

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    [InlineData(2.0f)]
    public void PlayedTimeFollowsTheClockTimesPitchAndHoldsWhilePaused(float pitch)
    {
        var (host, source, _) = Make(AudioClip.Silence("song", 60));
        source.Pitch = pitch;
        source.Play();
        host.Step(100);
        Assert.Equal(1.0 * pitch, source.Time, 3);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // These 1.5 seconds must not count: at pitch 0.5 the time stays at 0.5, and the 50 frames
        // after the pause bring it to 0.75.
        host.Step(150);
        Assert.Equal(1.0 * pitch, source.Time, 3);

        source.UnPause();
        host.Step(50);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.5 * pitch, source.Time, 3);
    }

    [Fact]
    public void AClipEndsAtItsLengthUnlessItLoops()
    {
        var (host, source, _) = Make(AudioClip.Silence("sting", 0.5));
        source.Play();
        // 0.49 s is just short of the 0.5 s clip and 0.51 s just past it, so neither check sits on
        // the end itself, where rounding could decide.
        host.Step(49);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);

        // Played again after its end, it starts over; looping, it wraps and goes on.
        source.Loop = true;
        source.Play();
        // 0.7 s into a 0.5 s loop leaves 0.2 s.
        host.Step(70);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2, source.Time, 3);
    }

    [Fact]
    public void PlayRestartsFromTheStartWhileUnPauseGoesOnFromThePause()
    {
        var (host, source, _) = Make(AudioClip.Silence("song", 60));
        source.Play();
        host.Step(300);
        source.Pause();
        host.Step(100);

        source.UnPause();
        host.Step(1);
        // 300 frames before the pause and one after it; had the pause counted, this would be 4.01.
        Assert.Equal(3.01, source.Time, 3);

        source.Pause();
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time, 3);
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClipWithoutCuttingIt()
    {
        var (host, source, silent) = Make(AudioClip.Silence("song", 60));
        var click = AudioClip.Silence("click", 0.2);
        var star = AudioClip.Silence("star", 0.3);
        source.Play();
        host.Step(100);

        source.PlayOneShot(click);
        source.PlayOneShot(star);
        Assert.Equal(2, source.OneShotsPlaying);
        // At 0.25 s the 0.2 s click is over and the 0.3 s star still sounds; ten frames later that
        // has ended too.
        host.Step(25);
        Assert.Equal(1, source.OneShotsPlaying);
        host.Step(10);
        Assert.Equal(0, source.OneShotsPlaying);

        Assert.True(source.IsPlaying);
        Assert.Equal(1.35, source.Time, 3);
        Assert.Equal(["song", "click", "star"], silent.Plays.Select(p => p.ClipName));
        Assert.Equal(1.0, silent.Plays[1].At, 3);
        // Plays still lists the finished one-shots, while VoiceCount has dropped to the song
        // alone.
        Assert.Equal(1, silent.VoiceCount);
    }

    [Fact]
    public void StopSilencesOneShotsAndRewindsTheMainClip()
    {
        var (host, source, silent) = Make(AudioClip.Silence("song", 60));
        source.Play();
        source.PlayOneShot(AudioClip.Silence("long effect", 5));
        host.Step(50);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotsPlaying);
        // Asked of the backend as well, so a voice the source has merely forgotten would show up
        // here.
        Assert.Equal(0, silent.PlayingCount);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void VolumeAndMuteReachPlaysAlreadySoundingAndNewOnes()
    {
        var (host, source, silent) = Make(AudioClip.Silence("song", 60));
        source.Volume = 0.25f;
        source.Play();
        source.Mute = true;
        source.PlayOneShot(AudioClip.Silence("click", 1), 0.5f);
        source.Mute = false;
        source.PlayOneShot(AudioClip.Silence("click", 1), 0.5f);
        host.Step();

        // 0.25 x 0.5 = 0.125 for the last click. The click started under mute stays at 0 after
        // unmuting: a one-shot's entry keeps the volume it began with.
        Assert.Equal([0.25f, 0f, 0.125f], silent.Plays.Select(p => p.Volume));
        source.Volume = -3f;
        Assert.Equal(0f, source.Volume);

        // The gain (a volume slider) multiplies whatever the volume is, and a fade of the volume
        // leaves the gain alone.
        source.Gain = 0.5f;
        source.Volume = 0.8f;
        source.PlayOneShot(AudioClip.Silence("click", 1), 0.5f);
        source.TweenVolume(0.4f, 0.1f);
        // Ten frames are the whole 0.1 s fade, so the next one-shot starts from volume 0.4.
        host.Step(10);
        source.PlayOneShot(AudioClip.Silence("click", 1));
        source.Gain = float.NaN;
        source.PlayOneShot(AudioClip.Silence("click", 1));
        host.Step();
        // 0.8 x 0.5 gain x 0.5 scale = 0.2, then 0.4 x 0.5 gain = 0.2; a gain that is not a number
        // gives silence instead of reaching the backend.
        Assert.Equal([0.2f, 0.2f, 0f], silent.Plays.Skip(3).Select(p => p.Volume));
        Assert.Equal(0.4f, source.Volume, 3);
    }

    [Fact]
    public void SourcesWithoutAnInstalledBackendShareOneSilentBackend()
    {
        // Built without Make, because no backend may be installed beforehand. Both plays must land
        // in one list, which they would not if each source had its own backend.
        var host = new HeadlessHost(frameTime: Frame);
        host.Load("s", _ => { });
        var a = host.Scene.CreateObject("a").AddComponent<AudioSource>();
        var b = host.Scene.CreateObject("b").AddComponent<AudioSource>();
        a.PlayOneShot(AudioClip.Silence("one", 1));
        b.PlayOneShot(AudioClip.Silence("two", 1));

        var silent = Assert.IsType<SilentAudioBackend>(host.Engine.GetService<IAudioBackend>());
        Assert.Equal(["one", "two"], silent.Plays.Select(p => p.ClipName));
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOneAndTimeSeeks()
    {
        var (host, source, _) = Make(AudioClip.Silence("menu", 60));
        source.Play();
        host.Step(100);

        source.Clip = AudioClip.Silence("run", 60);
        Assert.False(source.IsPlaying);
        // Seeking a stopped source does not start it, and UnPause has nothing paused to resume.
        // Play then begins at 0 and drops the seek, so a start from the middle needs Time set
        // after Play: 12.5 plus ten frames is 12.6.
        source.Time = 12.5;
        source.UnPause();
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Equal(0, source.Time, 3);
        source.Time = 12.5;
        host.Step(10);
        Assert.Equal(12.6, source.Time, 3);
    }

    private static (HeadlessHost Host, AudioSource Source, SilentAudioBackend Silent) Make(AudioClip clip)
    {
        var host = new HeadlessHost(frameTime: Frame);
        var silent = new SilentAudioBackend(host.Engine);
        host.Engine.SetService<IAudioBackend>(silent);
        host.Load("audio", _ => { });
        var source = host.Scene.CreateObject("music").AddComponent<AudioSource>();
        source.Clip = clip;
        return (host, source, silent);
    }
}
