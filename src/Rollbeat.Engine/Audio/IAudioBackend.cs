namespace Rollbeat.Engine.Audio;

/// <summary>
/// What plays sound: voices made for clips and driven by number. A voice plays its clip from a
/// position, can be paused and resumed, loops or stops at the end, and reports its played time in
/// seconds of the clip. The window backend mixes real voices; the silent backend only keeps time.
/// An unknown or released voice number is ignored by every call.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A new voice for the clip, stopped at 0 s; -1 when the clip cannot play.</summary>
    int CreateVoice(AudioClip clip);

    void ReleaseVoice(int voice);

    /// <summary>Plays from the current position (0 s after a stop).</summary>
    void Play(int voice);

    /// <summary>Stops and rewinds to 0 s.</summary>
    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void Seek(int voice, double seconds);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>Playing and not paused.</summary>
    bool IsPlaying(int voice);

    bool IsPaused(int voice);

    /// <summary>Seconds of the clip played so far (wrapping when looping).</summary>
    double GetPlayedTime(int voice);

    /// <summary>Once per frame, after the engine's frame: feeds streams, retires finished voices.</summary>
    void Update();
}
