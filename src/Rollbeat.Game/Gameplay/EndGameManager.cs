using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The results panel that closes every run: best score and stars recorded, diamonds paid (ten a star
/// plus 0 to 4) and offered again for a video, then replay or home. Slides between Y 1480 and 0.
/// </summary>
public sealed class EndGameManager : Component
{
    public const float HiddenY = 1480f;

    public static EndGameManager instance => Managers.Require<EndGameManager>();

    public GameObject? BUTTONX2DIAMOND;
    public Image? StarEndGame;
    public List<Sprite> lstStar = [];
    public Label? NameSongEndGame;
    public Label? ScoreEndGame;
    public Label? BestScoreEndGame;
    public Label? DiamonPlusEndGame;
    public Label? txtDiamondEndGame;

    public int idLevel;
    public int iScore;
    public int iStar;
    public int iDiamondPlus;

    /// <summary>The panel has finished sliding in (tests and the quit-after-results switch read it).</summary>
    public bool IsShown { get; private set; }

    public void ShowEndGame(int idLevel, int iScore, int iStar, int iDiamondPlus)
    {
        this.idLevel = idLevel;
        this.iScore = iScore;
        this.iStar = iStar;
        this.iDiamondPlus = iDiamondPlus;
        IsShown = false;
        caluEndGame();
        Online.ASSETBUNDLES.instance.ShowNative();

        // The end-of-run ad step: the broker answers at its next per-frame update, without any ad.
        Online.ADSMANAGER.instance.ShowAdsInter_EndGame();
    }

    public void caluEndGame()
    {
        var record = SongRecords.Of(idLevel);
        LabelText.Set(NameSongEndGame, record?.nameLevel ?? string.Empty);
        AUDIOMANAGER.ins.ClipEndGame();
        if (BUTTONX2DIAMOND != null && !BUTTONX2DIAMOND.ActiveSelf)
        {
            BUTTONX2DIAMOND.SetActive(true);
        }

        ScoreEndGame?.TweenText(iScore.ToString(CultureInfo.InvariantCulture), 2f);
        var data = DATAMANAGER.instance;
        var best = data.GetLevel_BestScore(idLevel);

        // Best score, best stars and the payout are one result: saved together or not at all, once
        // a run (a cleared run saved it when it ended).
        iDiamondPlus = GAMEPLAYMANAGER.instance.TakeSavedResult(idLevel, iScore, iStar) ?? RunResult.Save(Engine, data, idLevel, iScore, iStar);
        best = Math.Max(best, iScore);
        LabelText.Set(BestScoreEndGame, "BEST SCORE: " + best.ToString(CultureInfo.InvariantCulture));
        if (StarEndGame != null && iStar >= 0 && iStar < lstStar.Count)
        {
            StarEndGame.Sprite = lstStar[iStar];
        }

        DiamonPlusEndGame?.TweenText("+" + iDiamondPlus.ToString(CultureInfo.InvariantCulture), 2f);
        UpdateDiamond();
    }

    public void UpdateDiamond()
    {
        var balance = DATAMANAGER.instance.GetDiamond();
        txtDiamondEndGame?.TweenText(balance.ToString(CultureInfo.InvariantCulture), 1f);
        AUDIOMANAGER.ins.ClipDiamondTrue();
    }

    public void Button_X2Diamond_Click()
    {
        AUDIOMANAGER.ins.ClipClick();
        Online.ADSMANAGER.instance.ShowAdsReward_Play_x2Diamond();
    }

    public void ADS_X2Diamond_Done()
    {
        DATAMANAGER.instance.SetDiamond_Plus(iDiamondPlus);
        UpdateDiamond();
        BUTTONX2DIAMOND?.SetActive(false);
        DiamonPlusEndGame?.TweenText("+" + (2 * iDiamondPlus).ToString(CultureInfo.InvariantCulture), 1f);
    }

    public void ShowInterDone_ShowEndGame()
    {
        Transform.TweenLocalPositionY(0f, 0.15f).OnComplete(() =>
        {
            PlayerController.instance.ResetGame();
            IsShown = true;
        });
        GAMEPLAYMANAGER.instance.ResetDataGame();
    }

    public void ButtonReplay()
    {
        AUDIOMANAGER.ins.ClipClick();
        PlayerController.instance.ReplayGame();
        SPAWNLEVEL.instance.RestartMap();
        IsShown = false;
        GAMEPLAYMANAGER.instance.Hand?.SetActive(true);
        Transform.TweenLocalPositionY(HiddenY, 0.15f).OnComplete(() => GameObject.SetActive(false));
    }

    public void ButtonHome()
    {
        AUDIOMANAGER.ins.ClipClick();
        IsShown = false;
        SPAWNLEVEL.instance.DestroyMap();
        GAMEPLAYMANAGER.instance.ShowLoadBackHome();
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }
}
