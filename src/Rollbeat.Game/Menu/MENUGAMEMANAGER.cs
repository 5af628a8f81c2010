using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Shop;
using Rollbeat.Game.SongList;

namespace Rollbeat.Game.Menu;

/// <summary>The main menu: the list tabs (all, new and the player's own songs), the diamond counter, free diamonds, the way home and the rate prompt rule.</summary>
public sealed class MENUGAMEMANAGER : Component
{
    public static MENUGAMEMANAGER instance => Managers.Require<MENUGAMEMANAGER>();

    public Button? ButtonAll;
    public Button? ButtonNew;

    /// <summary>The tab of the player's own songs (chosen tab 2).</summary>
    public Button? ButtonMy;
    public Label? txtDiamondMenu;
    public TweenAnimation? animRewardDiamond_Move;
    public TweenAnimation? animRewardDiamond_Fade;
    public int idMenuSelected;
    public Color colorShow = new(1f, 1f, 1f, 1f);
    public Color colorHide = new(0f, 0f, 0f, 0.5f);
    public TweenAnimation? RATE;
    public TweenAnimation? RateMove;

    /// <summary>The two lists the tabs stand for; the scene shows the one of the chosen tab.</summary>
    public GameObject? ListAll;
    public GameObject? ListNew;
    public GameObject? ListMy;

    /// <summary>The balance on the counter at once; a count still running would end on an older balance, so it stops.</summary>
    public void UpdateDiamond()
    {
        txtDiamondMenu?.KillTweens();
        LabelText.Set(txtDiamondMenu, Balance());
    }

    public void UpdateDiamond_Up()
    {
        AUDIOMANAGER.ins.ClipDiamondTrue();
        txtDiamondMenu?.TweenText(Balance(), 1f);
    }

    public void ButtonAll_Click(Button? btn) => ChooseTab(0);

    public void ButtonNew_Click(Button? btn) => ChooseTab(1);

    public void ButtonMy_Click(Button? btn) => ChooseTab(2);

    public void ShowReward_DiamondMenu()
    {
        AUDIOMANAGER.ins.ClipClick();
        Online.ADSMANAGER.instance.ShowAdsReward_Menu_Diamond();
    }

    public void AdsDone_RewardDiamond()
    {
        AUDIOMANAGER.ins.ClipDiamondTrue();
        DATAMANAGER.instance.SetDiamond_Plus(ShopDiamondManager.FreeDiamonds);
        txtDiamondMenu?.TweenText(Balance(), 1f);
    }

    public void LevelClick_NotGem()
    {
        animRewardDiamond_Fade?.GameObject.SetActive(true);
        animRewardDiamond_Fade?.RestartById("1");
        animRewardDiamond_Move?.RestartById("1");
    }

    public void EndGameBackHome()
    {
        UpdateDiamond();
        CheckAudoShowRate();
        LevelManager.instance.ReLoadLevel();
    }

    public void CheckAudoShowRate()
    {
        var data = DATAMANAGER.instance;

        var count = data.GetKEY_COUNTRATE() + 1;
        var threshold = data.GetKEY_RATEUS();
        Log.Info(Num(count) + "||" + Num(threshold));
        Log.Info(Num(count) + "|---|" + Num(threshold));

        // The count and, when the prompt shows, its next threshold are one step: saved together.
        data.SaveTogether(() =>
        {
            data.SetKEY_COUNTRATE(count);
            if (count == threshold)
            {
                if (2 * count <= 25)
                {
                    data.SetKEY_RATEUS(2 * count);
                }

                data.SetKEY_COUNTRATE(0);
            }
        });

        if (count == threshold)
        {
            RATE?.GameObject.SetActive(true);
            RATE?.RestartById("1");
            RateMove?.RestartById("1");
        }
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    protected override void Start() => UpdateDiamond();

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Balance() => Num(DATAMANAGER.instance.GetDiamond());

    // The click sound; then, unless the tab is chosen already, the tab and its list.
    private void ChooseTab(int tab)
    {
        AUDIOMANAGER.ins.ClipClick();
        if (idMenuSelected == tab)
        {
            return;
        }

        idMenuSelected = tab;
        Button?[] tabs = [ButtonAll, ButtonNew, ButtonMy];
        SetTabs(tabs[tab], [.. tabs.Where((_, k) => k != tab)]);
    }

    private void SetTabs(Button? chosen, params Button?[] others)
    {
        if (chosen != null)
        {
            chosen.Interactable = false;
            if (chosen.TargetGraphic != null)
            {
                chosen.TargetGraphic.Color = colorShow;
            }
        }

        foreach (var other in others)
        {
            if (other != null)
            {
                other.Interactable = true;
                if (other.TargetGraphic != null)
                {
                    other.TargetGraphic.Color = colorHide;
                }
            }
        }

        ListAll?.SetActive(idMenuSelected == 0);
        ListNew?.SetActive(idMenuSelected == 1);
        ListMy?.SetActive(idMenuSelected == 2);
    }
}
