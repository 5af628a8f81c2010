using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;

namespace Rollbeat.Game.Shop;

/// <summary>
/// The shop's frame: its three tab pages (diamonds, balls, themes) and their tinted tab buttons, the
/// shop's own diamond counter, and the loading of the ball and theme pages on their first showing
/// in each opening of the shop.
/// </summary>
public sealed class SHOPMANAGER : Component
{
    public static SHOPMANAGER instance => Managers.Require<SHOPMANAGER>();

    public GameObject? DIAMOND;
    public GameObject? BALL;
    public GameObject? THEME;
    public Image? BtnDIAMOND;
    public Image? BtnBALL;
    public Image? BtnTHEME;
    public Label? txtDiamond;
    public Color colorShow = new(1f, 1f, 1f, 1f);
    public Color colorHide = new(0f, 0f, 0f, 0.5f);
    public bool isLoadShopBall;
    public bool isLoadShopTheme;

    /// <summary>The notice that a buy lacks diamonds, with its text (set in the scene); its picture fades it.</summary>
    public Image? NOTICE;
    public Label? txtNotice;

    /// <summary>Seconds the not-enough notice stays before it fades.</summary>
    public const float NoticeSeconds = 2.5f;

    /// <summary>The notice's first line.</summary>
    public const string NotEnoughTitle = "NOT ENOUGH DIAMONDS";

    /// <summary>
    /// A buy the balance does not cover: the notice says how many diamonds are missing and the shop
    /// turns to its free diamonds, rather than jumping there without a word.
    /// </summary>
    public void NotEnoughDiamonds(int price)
    {
        var missing = Math.Max(1, price - (DATAMANAGER.instance.GetDiamond()));
        LabelText.Set(txtNotice, NotEnoughText(missing));
        if (NOTICE != null)
        {
            NOTICE.KillTweens();
            NOTICE.GameObject.SetActive(true);
            NOTICE.Color = NOTICE.Color with { A = 0f };
            NOTICE.TweenAlpha(1f, 0.2f);
            NOTICE.TweenAlpha(0f, 0.35f).SetDelay(NoticeSeconds).OnComplete(() => NOTICE.GameObject.SetActive(false));
        }

        AUDIOMANAGER.ins.ClipDiamondFail();
        CheckShopOpen(0);
    }

    /// <summary>The notice's text for a buy short of <paramref name="missing"/> diamonds.</summary>
    public static string NotEnoughText(int missing) =>
        NotEnoughTitle + "\n" + $"{missing.ToString(CultureInfo.InvariantCulture)} more needed: watch a video or clear songs.";

    /// <summary>Opens the shop on a tab: 0 diamonds, 1 balls, anything else themes. The scene shows the panel.</summary>
    public void ButtonShopClick(int idShop)
    {
        ShowBalanceNow();
        CheckShopOpen(idShop);
    }

    public void ButtonChangeShop_Click(int idShop)
    {
        AUDIOMANAGER.ins.ClipClick();
        NOTICE?.KillTweens();
        NOTICE?.GameObject.SetActive(false);
        CheckShopOpen(idShop);
    }

    public void CheckShopOpen(int idShop)
    {
        if (idShop == 1)
        {
            SetActive3Shop(false, true, false);
            if (!isLoadShopBall)
            {
                ShopBallManager.instance.LoadShopBall();
                isLoadShopBall = true;
            }
        }
        else if (idShop == 0)
        {
            SetActive3Shop(true, false, false);
        }
        else
        {
            SetActive3Shop(false, false, true);
            if (!isLoadShopTheme)
            {
                ShopThemeManager.instance.LoadTheme();
                isLoadShopTheme = true;
            }
        }
    }

    public void SetActive3Shop(bool isD, bool isB, bool isT)
    {
        DIAMOND?.SetActive(isD);
        BALL?.SetActive(isB);
        THEME?.SetActive(isT);
        Tint(BtnDIAMOND, isD);
        Tint(BtnBALL, isB);
        Tint(BtnTHEME, isT);
    }

    public void RefreshDiamond() => ShowBalanceNow();

    /// <summary>Counts the shop's counter to the balance over a second, with scrambled digits; a newer count replaces an older one.</summary>
    public void UpdateDiamond()
    {
        if (txtDiamond != null)
        {
            txtDiamond.KillTweens();
            txtDiamond.TweenText(Balance(), 1f);
        }
    }

    /// <summary>Forgets the loaded pages and puts the balance on the menu's counter; the scene hides the panel.</summary>
    public void ShopHide_Click()
    {
        NOTICE?.KillTweens();
        NOTICE?.GameObject.SetActive(false);
        isLoadShopTheme = false;
        isLoadShopBall = false;
        MENUGAMEMANAGER.instance.UpdateDiamond();
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    /// <summary>The balance on the counter at once; a count still running would end on an older balance, so it stops.</summary>
    private void ShowBalanceNow()
    {
        txtDiamond?.KillTweens();
        LabelText.Set(txtDiamond, Balance());
    }

    private static string Balance() => DATAMANAGER.instance.GetDiamond().ToString(CultureInfo.InvariantCulture);

    private void Tint(Image? tab, bool isOn)
    {
        if (tab != null)
        {
            tab.Color = isOn ? colorShow : colorHide;
        }
    }
}
