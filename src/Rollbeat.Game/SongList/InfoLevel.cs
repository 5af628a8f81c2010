/*
 * Keeps one song's catalogue data, shows it on the row's images and labels, and turns a click into
 * playing, watching an ad or paying diamonds. GetDataLevel fills the row and ends in
 * ShowDataLevel, which reads the saved lock value into iDataLockLevel and picks the look and the
 * action button. LevelClick decides from that cached value, so a row must be filled before it is
 * clicked. UnlockLevel stores the unlock and switches this same row to its open look.
 */
using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;

namespace Rollbeat.Game.SongList;

/// <summary>One row of the song list: number, title, singer, avatar, lock look, best result and its action button.</summary>
public sealed class InfoLevel : Component
{
    public Image? BGLEVEL;
    public Image? HEADLEVEL;
    public Image? BUTTONPLAY;
    public Image? STATUS;
    public Image? BESTSTAR;
    public Label? ID;
    public Label? NAMESONG;
    public Label? SINGER;
    public Label? BESTSCORE;
    public GameObject? PlayButton;
    public GameObject? AdsButton;
    public GameObject? GemButton;

    public int idLevel;
    public string nameLevel = string.Empty;
    public string singer = string.Empty;
    public int type;
    public int price;
    public int status;
    public int idLevelNew;
    /// <summary>
    /// The lock value as last read or set by this row: 1 is unlocked, anything else locked. A
    /// change made directly in the save shows only after ShowDataLevel runs again.
    /// </summary>
    public int iDataLockLevel;

    public void GetDataLevel(int idLevel, string nameLevel, string singer, int type, int price, int status, Sprite? sprHead)
    {
        this.idLevel = idLevel;
        this.nameLevel = nameLevel;
        this.singer = singer;
        this.type = type;
        this.price = price;
        this.status = status;
        if (HEADLEVEL != null)
        {
            HEADLEVEL.Sprite = sprHead;
        }

        LabelText.Set(ID, Num(idLevel));
        LabelText.Set(NAMESONG, nameLevel);
        LabelText.Set(SINGER, singer);
        STATUS?.GameObject.SetActive(status == 1);
        // Comes last because it works from the idLevel, type and price stored above.
        ShowDataLevel();
    }

    public void GetDataLevelNew(int idLevelNew, int isLevelNew)
    {
        this.idLevelNew = idLevelNew;
        // With 0 the label keeps the song's own number, and only the place among the new songs is
        // stored.
        if (isLevelNew == 1)
        {
            LabelText.Set(ID, Num(idLevelNew));
        }
    }

    public void ShowDataLevel()
    {
        var data = DATAMANAGER.instance;
        iDataLockLevel = data.GetLevel(idLevel);
        // The list may be absent here: the sprites then stay as they are, while the score and
        // buttons still update.
        var list = Managers.Find<LevelManager>();
        if (iDataLockLevel == 1)
        {
            list?.SetBGLevel(0, idLevel, BGLEVEL, BESTSTAR, BUTTONPLAY);
            BESTSCORE?.GameObject.SetActive(true);
            LabelText.Set(BESTSCORE, Num(data.GetLevel_BestScore(idLevel)));
            ShowStatusButton(1, 0, 0);
        }
        else
        {
            list?.SetBGLevel(type, idLevel, BGLEVEL, BESTSTAR, BUTTONPLAY);
            BESTSCORE?.GameObject.SetActive(false);
            // A locked song of type 1 gives (0, 1, 0), the ad button; any other type gives (0, 0,
            // 1), the button with the diamond price.
            ShowStatusButton(0, type == 1 ? 1 : 0, type != 1 ? 1 : 0);
        }
    }

    public void ShowStatusButton(int isPlay, int isAds, int isGem)
    {
        PlayButton?.SetActive(isPlay == 1);
        AdsButton?.SetActive(isAds == 1);
        GemButton?.SetActive(isGem == 1);
        if (isGem == 1)
        {
            LabelText.Set(GemButton?.GetComponentInChildren<Label>(true), "x" + Num(price));
        }
    }

    public void LevelClick()
    {
        if (iDataLockLevel == 1)
        {
            AUDIOMANAGER.ins.ClipPlay();
            LevelManager.instance.LevelClickPlay(this);
            return;
        }

        if (type == 1)
        {
            AUDIOMANAGER.ins.ClipClick();
            Online.ADSMANAGER.instance.ShowAdsReward_Menu_Level(this);
            return;
        }

        var data = DATAMANAGER.instance;

        // A balance equal to the price is enough: at a price of 50, 50 diamonds buy the song and
        // 49 do not.
        if (data.GetDiamond() < price)
        {
            AUDIOMANAGER.ins.ClipDiamondFail();
            MENUGAMEMANAGER.instance.LevelClick_NotGem();
            return;
        }

        // The price and the unlock are saved together: a kill never takes one without the other.
        data.SaveTogether(() =>
        {
            data.SetDiamond_Plus(-price);
            MENUGAMEMANAGER.instance.UpdateDiamond_Up();
            UnlockLevel();
        });
    }

    public void UnlockLevel()
    {
        AUDIOMANAGER.ins.ClipUnlockSong();
        // Updates the cached value too, so the next click plays the song instead of asking for
        // payment again.
        iDataLockLevel = 1;
        DATAMANAGER.instance.SetLevel(idLevel);
        LevelManager.instance.SetBGLevel(0, idLevel, BGLEVEL, BESTSTAR, BUTTONPLAY);
        PlayButton?.SetActive(true);
        AdsButton?.SetActive(false);
        GemButton?.SetActive(false);
        BESTSCORE?.GameObject.SetActive(true);
        LabelText.Set(BESTSCORE, "0");
    }

    public void ShowLevelPlayDone(Sprite? SprStar)
    {
        LabelText.Set(BESTSCORE, Num(DATAMANAGER.instance.GetLevel_BestScore(idLevel)));
        if (BESTSTAR != null)
        {
            BESTSTAR.Sprite = SprStar;
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

}
