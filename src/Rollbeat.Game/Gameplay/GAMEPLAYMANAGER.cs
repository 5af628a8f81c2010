/*
 * Holds the state of one run and moves it between its panels. LoadGamePlay sets the star
 * thresholds and opens the screen, isTapBallPlay starts music and camera, and ScoreUp raises
 * iScore and, through StarUp, iStar. A miss goes to ShowContinues, which leads either back into
 * the run through ContinuesNow or to the results; a cleared song goes through SaveResult and
 * ShowRewardWin. EndGameManager copies the score and stars, collects any saved payout with
 * TakeSavedResult, and only then calls ResetDataGame, which clears them here.
 */
using System.Collections;
using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The gameplay screen around the ball: opens the run, counts the score and lights the stars, offers
/// a continue with its countdown after a miss, the reward after a cleared song, and the way home.
/// </summary>
public sealed class GAMEPLAYMANAGER : Component
{
    public static GAMEPLAYMANAGER instance => Managers.Require<GAMEPLAYMANAGER>();

    public GameObject? GAMEMENU;
    public GameObject? Hand;
    public GameObject? CONTINUES;
    public GameObject? REWARDWIN;
    public GameObject? ENDGAME;
    public GameObject? ButtonNotNow;
    public GameObject? ButtonAdsRewardWin;
    public Transform? REWARDWIN_SCALE;
    public Label? txtCountContinues;
    public Label? txtDiamondRewardWin;
    public Label? txtDataDiamondWin;
    public Label? txtScoreOnGame;
    public Image? LOADGAMEPLAY;
    public Image? CountRadio360;
    public List<Image> lstStarOnGame = [];

    public int idLevel;
    public int iScore;
    public int iStar;
    public int iDiamondPlus;
    public int iCountContinues = 5;
    /// <summary>
    /// Continue offers made so far. At 0 or 1 a miss brings another offer; at 2 it opens the
    /// results and the count returns to 0.
    /// </summary>
    public int iCountShowContinues;
    public int iOneStar;
    public int iTwoStar;
    public int iThreeStar;
    public Color clShow = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// The colour of an unlit star. GameplayScreen replaces it with a fully transparent white,
    /// because there a separate dark star lies underneath.
    /// </summary>
    public Color clHide = new(0f, 0f, 0f, 0.3f);
    public bool isContinues;

    private Routine? countContinues;

    // The result of a run saved when it ended, before its panels: the results panel shows it and pays nothing more.
    private (int Level, int Score, int Star, int Payout)? savedResult;
    private NumberTexts scoreTexts = new(0);

    /// <summary>
    /// Sets up the thresholds and uncovers the screen, but leaves iScore and iStar as they are:
    /// ResetDataGame is what zeroes them. isStartGame turns true only once the cover has faded, or
    /// at once when there is no cover.
    /// </summary>
    public void LoadGamePlay(int idLevel, int iThreeStar)
    {
        savedResult = null;
        iOneStar = iThreeStar / 3;
        // Multiplies before dividing to lose less to whole-number division: iThreeStar 100 gives
        // 33, 66 and 100, and 5 gives 1, 3 and 5.
        iTwoStar = 2 * iThreeStar / 3;
        this.iThreeStar = iThreeStar;

        // Every score the run can reach (one a note, the win marker's extra, a point per continue)
        // as text, made before the first tap.
        scoreTexts = scoreTexts.AtLeast(iThreeStar + 8);
        LabelText.Set(txtScoreOnGame, string.Empty);
        this.idLevel = idLevel;
        Hand?.SetActive(true);
        if (LOADGAMEPLAY == null)
        {
            PlayerController.isStartGame = true;
            SongStartMarks.Mark(Engine, SongStartMarks.RunReady);
            return;
        }

        LOADGAMEPLAY.TweenAlpha(0f, 0.5f).OnComplete(() =>
        {
            LOADGAMEPLAY.GameObject.SetActive(false);
            PlayerController.isStartGame = true;
            SongStartMarks.Mark(Engine, SongStartMarks.RunReady);
        });
    }

    /// <summary>
    /// Returns true for a fresh start and false when resuming after a continue. Resuming also
    /// scores one point and uses up isContinues, so the next call counts as fresh unless
    /// ContinuesNow sets it again.
    /// </summary>
    public bool isTapBallPlay()
    {
        bool fresh;
        if (isContinues)
        {
            ScoreUp();
            MUSICMANAGER.instance.ContinuesMusic();
            isContinues = false;
            fresh = false;
        }
        else
        {
            MUSICMANAGER.instance.PlayMusic();
            fresh = true;
        }

        Hand?.SetActive(false);
        // A level without a record gives speed 0, so the follow runs but the camera does not
        // advance.
        var speed = SongRecords.Of(idLevel)?.speed ?? 0;
        CameraFollow.instance.StartFollow(speed);
        return fresh;
    }

    public void ScoreUp()
    {
        if (txtScoreOnGame != null)
        {
            // Finishes the previous pop first, so that quick points do not leave two scale tweens
            // running on the same label.
            Engine.Tweens.Kill(txtScoreOnGame.Transform, complete: true);
        }

        iScore++;
        LabelText.Set(txtScoreOnGame, scoreTexts.Of(iScore));
        if (txtScoreOnGame != null)
        {
            txtScoreOnGame.Transform.LocalScale = new System.Numerics.Vector3(1.25f);
            Engine.Tweens.FireScale(txtScoreOnGame.Transform, 1f, 0.2f);
        }

        // Equality is enough because the score rises by one a call, so no threshold is skipped and
        // none fires twice in a run. With thresholds 33, 66 and 100, the 33rd point lights the
        // first star.
        if (iScore == iOneStar || iScore == iTwoStar || iScore == iThreeStar)
        {
            StarUp();
        }
    }

    /// <summary>
    /// The run is over (the song is cleared): its result is saved now, before the reward panel, so a
    /// game closed there keeps it.
    /// </summary>
    public void SaveResult()
    {
        // A repeated call for the same level keeps the first result, so the payout is not made
        // twice.
        if (savedResult is { } r && r.Level == idLevel)
        {
            return;
        }

        savedResult = (idLevel, iScore, iStar, RunResult.Save(Engine, DATAMANAGER.instance, idLevel, iScore, iStar));
    }

    /// <summary>
    /// The payout of the result <see cref="SaveResult"/> saved for this run, once; null when none was
    /// saved. A score or stars raised since (a point that came after) are kept as bests too, unpaid.
    /// </summary>
    public int? TakeSavedResult(int idLevel, int iScore, int iStar)
    {
        var saved = savedResult;
        // Cleared before the level is checked, so a result is handed out at most once and one from
        // another level is dropped. On null, EndGameManager saves and pays the run itself.
        savedResult = null;
        if (saved is not { } r || r.Level != idLevel)
        {
            return null;
        }

        if ((iScore > r.Score || iStar > r.Star) && Managers.Find<DATAMANAGER>() is { } data)
        {
            data.SaveTogether(() =>
            {
                // Compared with the stored best, not with the saved run, so an older and higher
                // best is not lowered.
                if (iScore > data.GetLevel_BestScore(idLevel))
                {
                    data.SetLevel_BestScore(idLevel, iScore);
                }

                if (iStar > data.GetLevel_BestStar(idLevel))
                {
                    data.SetLevel_BestStar(idLevel, iStar);
                }
            });
        }

        return r.Payout;
    }

    public void StarUp()
    {
        // iStar is the index of the next star to light, so it is used before it is raised. Beyond
        // the list the count still rises, without a picture.
        if (iStar >= 0 && iStar < lstStarOnGame.Count)
        {
            lstStarOnGame[iStar].Color = clShow;
        }

        iStar++;
        AUDIOMANAGER.ins.ClipStarLine();
    }

    public void ShowContinues()
    {
        if (iCountShowContinues is 0 or 1)
        {
            iCountShowContinues++;
            if (CountRadio360 != null)
            {
                CountRadio360.FillAmount = 0f;
            }

            ButtonNotNow?.SetActive(false);
            iCountContinues = 5;
            LabelText.Set(txtCountContinues, "5");
            CONTINUES?.SetActive(true);
            CountRadio360?.TweenFill(1f, 5f).SetEase(Ease.Linear);
            // Two countdowns at once would both lower iCountContinues.
            countContinues?.Stop();
            countContinues = StartRoutine(CountContinuesNow());
        }
        else
        {
            iCountShowContinues = 0;
            ENDGAME?.SetActive(true);
            EndGameManager.instance.ShowEndGame(idLevel, iScore, iStar, iDiamondPlus);
        }
    }

    /// <summary>
    /// Shows 4, 3, 2, 1 and 0 at one-second intervals after the initial 5, in step with the ring's
    /// 5 s fill. The refuse button appears with the 3, two seconds in. Reaching 0 only ends the
    /// routine; the panel stays until ContinuesNow or the refusal closes it.
    /// </summary>
    public IEnumerator CountContinuesNow()
    {
        var ticks = 0;
        AUDIOMANAGER.ins.ClipCount();
        yield return Wait.Seconds(1f);
        while (true)
        {
            iCountContinues--;
            LabelText.Set(txtCountContinues, iCountContinues.ToString(CultureInfo.InvariantCulture));
            if (ticks == 1)
            {
                ButtonNotNow?.SetActive(true);
            }

            ticks++;
            if (ticks >= 5)
            {
                yield break;
            }

            AUDIOMANAGER.ins.ClipCount();
            yield return Wait.Seconds(1f);
        }
    }

    public void ButtonContinues_Click()
    {
        AUDIOMANAGER.ins.ClipClick();
        // Only asks for the video. The run resumes in ContinuesNow.
        Online.ADSMANAGER.instance.ShowAdsReward_Play_Continues();
    }

    public void ContinuesNow()
    {
        isContinues = true;
        CONTINUES?.SetActive(false);
        countContinues?.Stop();
        PlayerController.instance.ContinuesPlayer();
        Hand?.SetActive(true);
    }

    public void ButtonNotNow_Click()
    {
        CONTINUES?.SetActive(false);
        countContinues?.Stop();
        ENDGAME?.SetActive(true);
        // Refusing ends the run, so the next one starts with both offers available.
        iCountShowContinues = 0;
        // The iDiamondPlus passed here is overwritten by the payout worked out in caluEndGame.
        EndGameManager.instance.ShowEndGame(idLevel, iScore, iStar, iDiamondPlus);
    }

    public void ShowRewardWin()
    {
        ButtonAdsRewardWin?.SetActive(true);
        LabelText.Set(txtDiamondRewardWin, "+" + (iScore / 2).ToString(CultureInfo.InvariantCulture));
        LabelText.Set(txtDataDiamondWin, DATAMANAGER.instance.GetDiamond().ToString(CultureInfo.InvariantCulture));
        if (REWARDWIN_SCALE != null)
        {
            // Shrunk before the panel is activated, so it grows from nothing instead of flashing
            // at full size.
            REWARDWIN_SCALE.LocalScale = System.Numerics.Vector3.Zero;
        }

        REWARDWIN?.SetActive(true);
        REWARDWIN_SCALE?.TweenScale(1f, 0.25f);
        AUDIOMANAGER.ins.ClipWin();
    }

    public void Button_GetRewardWin_Click()
    {
        AUDIOMANAGER.ins.ClipClick();
        Online.ADSMANAGER.instance.ShowAdsReward_Play_Win();
    }

    public void ADS_GetRewardWinDone()
    {
        AUDIOMANAGER.ins.ClipGetGold();
        var data = DATAMANAGER.instance;
        // The same whole-number half that ShowRewardWin displayed: a score of 45 pays 22. It needs
        // iScore intact, so it must come before ResetDataGame. Hiding the button afterwards closes
        // the offer.
        data.SetDiamond_Plus(iScore / 2);
        var balance = (data.GetDiamond()).ToString(CultureInfo.InvariantCulture);
        txtDataDiamondWin?.TweenText(balance, 0.5f);
        ButtonAdsRewardWin?.SetActive(false);
    }

    public void Button_OffRewardWin_Click()
    {
        ENDGAME?.SetActive(true);
        EndGameManager.instance.ShowEndGame(idLevel, iScore, iStar, iDiamondPlus);
        REWARDWIN?.SetActive(false);
    }

    public void ShowLoadBackHome()
    {
        if (LOADGAMEPLAY == null)
        {
            BackHome();
            return;
        }

        LOADGAMEPLAY.GameObject.SetActive(true);
        // BackHome swaps the screens only when the cover is opaque. The cover stays that way,
        // ready for LoadGamePlay to fade it out next time.
        LOADGAMEPLAY.TweenAlpha(1f, 0.5f).OnComplete(BackHome);
    }

    public void ResetDataGame()
    {
        savedResult = null;
        isContinues = false;
        iScore = 0;
        iStar = 0;
        iDiamondPlus = 0;
        LabelText.Set(txtScoreOnGame, string.Empty);
        for (var i = 0; i < 3 && i < lstStarOnGame.Count; i++)
        {
            lstStarOnGame[i].Color = clHide;
        }

        // The hint belongs to the next run: it waits until the results panel has gone (a replay
        // shows it), so it never sits behind the panel's buttons.
        Hand?.SetActive(ENDGAME is not { ActiveSelf: true });
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    private void BackHome()
    {
        if (ENDGAME != null)
        {
            // Parks the results panel at its hidden height, the value of EndGameManager.HiddenY,
            // so that it can slide in again after the next run.
            ENDGAME.Transform.TweenLocalPositionY(1480f, 0f);
            ENDGAME.SetActive(false);
        }

        GAMEMENU?.SetActive(true);
        Menu.MENUGAMEMANAGER.instance.EndGameBackHome();
        Online.ASSETBUNDLES.instance.PlayMusicMain();
        // Comes last, once the menu is active and its music has been asked for, because it
        // switches off this screen's own object.
        GameObject.SetActive(false);
    }
}
