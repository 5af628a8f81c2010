/*
 * Plays the game's short sound effects: each Clip method hands its own clip to PlayEffect, which
 * fires it as a one-shot on the single source in aSource. Callers reach the registered component
 * through ins, which throws when no live one exists. Awake registers the component, turns the
 * switch on and finds or adds the source; isOnAudio starts out false, so effects stay silent until
 * then.
 */
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>Short effects, each played once over whatever sounds, all silenced by one switch.</summary>
public sealed class AUDIOMANAGER : Component
{
    public static AUDIOMANAGER ins => Managers.Require<AUDIOMANAGER>();

    public bool isOnAudio;
    public AudioSource? aSource;
    public AudioClip? sfxWin;
    public AudioClip? sfxDie;
    public AudioClip? sfxGetGold;
    public AudioClip? sfxEndGame;
    public AudioClip? sfxUnlockSong;
    public AudioClip? sfxClick;
    public AudioClip? sfxPlay;
    public AudioClip? sfxUnlockBall;
    public AudioClip? sfxClickBall;
    public AudioClip? sfxStarLine;
    public AudioClip? sfxUpDiamondFail;
    public AudioClip? sfxUpDiamondTrue;
    public AudioClip? sfxCount;

    /// <summary>
    /// Flips the switch instead of taking a value, so two calls in a row leave it as it was.
    /// </summary>
    public void SettingSFX()
    {
        isOnAudio = !isOnAudio;

        // Effects already sounding go quiet with the switch too.
        if (aSource != null)
        {
            aSource.Mute = !isOnAudio;
        }
    }

    public void ClipClick() => PlayEffect(sfxClick);

    public void ClipPlay() => PlayEffect(sfxPlay);

    public void ClipEndGame() => PlayEffect(sfxEndGame);

    public void ClipUnlockSong() => PlayEffect(sfxUnlockSong);

    public void ClipDiamondFail() => PlayEffect(sfxUpDiamondFail);

    public void ClipDiamondTrue() => PlayEffect(sfxUpDiamondTrue);

    public void ClipUnlockBall() => PlayEffect(sfxUnlockBall);

    public void ClipClickBall() => PlayEffect(sfxClickBall);

    public void ClipStarLine() => PlayEffect(sfxStarLine);

    public void ClipCount() => PlayEffect(sfxCount);

    public void ClipDie() => PlayEffect(sfxDie);

    public void ClipGetGold() => PlayEffect(sfxGetGold);

    public void ClipWin() => PlayEffect(sfxWin);

    protected override void Awake()
    {
        // Register keeps an earlier live manager, so a second copy still prepares its own source
        // while ins goes on returning the first.
        Managers.Register(this);

        isOnAudio = true;
        aSource = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    private void PlayEffect(AudioClip? clip)
    {
        // An unassigned clip is skipped without an error, and a null aSource is found or added
        // again before playing.
        if (isOnAudio && clip != null)
        {
            (aSource ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>()).PlayOneShot(clip);
        }
    }
}
