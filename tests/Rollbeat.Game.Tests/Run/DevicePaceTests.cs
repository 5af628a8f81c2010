using Rollbeat.Engine.Audio;
using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

/// <summary>An audio output that takes samples faster or slower than real time must not drag the run with it.</summary>
public sealed class DevicePaceTests
{
    public static TheoryData<string, double, bool> Devices => new()
    {
        // what, the device's pace, the song then follows the wall clock
        { "ten times real time", 10, true },
        { "half real time", 0.5, true },
        { "a crystal 1 % fast", 1.01, false },
        { "real time", 1, false },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void ASongClearsAtRealTimeOnADeviceOfAnyPaceAndTheClockUsedIsNamed(string what, double pace, bool onWall)
    {
        using var game = GameFixture.Shipped();
        var guard = new DevicePaceGuard(new PacedBackend(game.Audio, pace), game.Engine.WallClock, game.Engine.Log);
        game.Engine.SetService(guard);
        game.Engine.SetService<IAudioBackend>(guard);
        Ready(game, 1);
        var length = MUSICMANAGER.instance!.SongPlay!.Length;
        var start = game.Host.Now;
        game.Host.StepUntil(() => Gm.REWARDWIN!.ActiveSelf || Gm.CONTINUES!.ActiveSelf, (int)((length + 10) * 60), what + ": the end of the run");

        Assert.True(Gm.REWARDWIN!.ActiveSelf, what + ": the run was lost");
        Assert.Equal(onWall, guard.OnWallClock);
        Assert.Contains(onWall ? "wall clock" : "audio device", guard.ClockName, StringComparison.Ordinal);
        Assert.Equal(onWall ? 1 : 0, game.Engine.Log.Entries.Count(e => e.Message.Contains("times real time", StringComparison.Ordinal)));

        // The song took its own length (and the track its win distance after it), not a tenth of it.
        Assert.InRange(game.Host.Now - start, length - 1, length + 6);
    }

    /// <summary>A device whose played time runs at <paramref name="pace"/> times the clock of the silent backend it wraps, and ends its clips as early.</summary>
    private sealed class PacedBackend(SilentAudioBackend inner, double pace) : IAudioBackend
    {
        private readonly Dictionary<int, double> lengths = [];

        public int CreateVoice(AudioClip clip)
        {
            var id = inner.CreateVoice(clip);
            lengths[id] = clip.Length;
            return id;
        }

        public void ReleaseVoice(int voice) => inner.ReleaseVoice(voice);

        public void Play(int voice) => inner.Play(voice);

        public void Stop(int voice) => inner.Stop(voice);

        public void Pause(int voice) => inner.Pause(voice);

        public void Resume(int voice) => inner.Resume(voice);

        public void Seek(int voice, double seconds) => inner.Seek(voice, seconds / pace);

        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);

        public void SetPitch(int voice, float pitch) => inner.SetPitch(voice, pitch);

        public void SetLoop(int voice, bool loop) => inner.SetLoop(voice, loop);

        public bool IsPlaying(int voice) => inner.IsPlaying(voice) && inner.GetPlayedTime(voice) * pace < lengths.GetValueOrDefault(voice);

        public bool IsPaused(int voice) => inner.IsPaused(voice);

        public double GetPlayedTime(int voice) => Math.Min(inner.GetPlayedTime(voice) * pace, lengths.GetValueOrDefault(voice));

        public void Update() => inner.Update();
    }
}
