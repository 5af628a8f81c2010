using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The one music source: a looping, fading preview of a song on the menu, the chosen song from its
/// start on the run's first tap, paused on a miss and resumed after a continue.
/// </summary>
public sealed class MUSICMANAGER : Component
{
    public static MUSICMANAGER instance => Managers.Require<MUSICMANAGER>();

    /// <summary>True once a music manager has woken in this run of the game; kept on the engine.</summary>
    public static bool isOnMusic
    {
        get => Managers.State<GameFlags>().isOnMusic;
        set => Managers.State<GameFlags>().isOnMusic = value;
    }

    public AudioSource? auSource;
    public AudioClip? SongPlay;
    public Sequence? seqMusicMain;

    /// <summary>Song seconds a run's song starts at (0 but for an author's test-play from the middle); the run's step 0 is there.</summary>
    public double startAt;

    private AudioSource Source => auSource ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public void PlayMusicMain(AudioClip? songPlay)
    {
        // The menu's preview keeps no time for anyone: the frames go back to their own clock.
        Engine.AudioClock.Release();
        var source = Source;
        source.Stop();
        SongPlay = songPlay;
        if (!isOnMusic)
        {
            return;
        }

        source.Volume = 0f;
        PlayOnce(source);
        seqMusicMain?.Kill();
        var seq = Engine.Tweens.Sequence(source);
        seq.Append(source.TweenVolume(1f, 3f));
        seq.Append(source.TweenVolume(0f, 3f).SetDelay(10f).OnComplete(() =>
        {
            source.Stop();
            PlayOnce(source);
        }));
        seq.SetLoops(-1, LoopType.Restart);
        seqMusicMain = seq;
    }

    public void LoadMusicPlay(AudioClip? songPlay)
    {
        Engine.AudioClock.Release();
        seqMusicMain?.Kill();
        seqMusicMain = null;
        SongPlay = songPlay;
        var source = Source;
        source.TweenVolume(0f, 1f).OnComplete(source.Stop);
    }

    public void PlayMusic()
    {
        var source = Source;

        // The fade-out of the menu preview must not reach into the run's song.
        Engine.Tweens.Kill(source);
        source.Stop();
        source.Volume = 1f;
        PlayOnce(source);
        if (startAt > 0 && SongPlay != null)
        {
            source.Time = Math.Min(startAt, SongPlay.Length);
        }

        // The run's song is the master clock: from here the fixed steps follow it, through the
        // pause of a miss and the resume of a continue.
        Engine.AudioClock.Follow(source, startAt > 0 ? startAt : 0);
    }

    public void MusicPause() => Source.Pause();

    /// <summary>The settings' music switch: the source plays on (a run keeps its clock) but silent.</summary>
    public void SetMute(bool muted) => Source.Mute = muted;

    public void ContinuesMusic() => Source.UnPause();

    public void SetVolumeMusic(int volume) => Source.Volume = volume;

    public void setPitchPlay(float pit)
    {
        Source.Pitch = pit;
        if (SongPlay != null)
        {
            Source.PlayOneShot(SongPlay);
        }
    }

    public void RestartMusic()
    {
        Engine.AudioClock.Release();
        Source.Stop();
        Source.Pitch = 1f;
    }

    /// <summary>Seconds of the run's song played so far (the ball's clock is checked against it).</summary>
    public double PlayedTime => auSource?.Time ?? 0;

    protected override void Awake()
    {
        Managers.Register(this);

        // On as soon as the player is switched on: the menu preview may be asked for in that same frame.
        auSource = Source;
        isOnMusic = true;
    }

    private void PlayOnce(AudioSource source)
    {
        source.Clip = SongPlay;
        source.Loop = false;
        if (SongPlay != null)
        {
            source.Play();
        }
    }
}
