using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Online;

namespace Rollbeat.Game.Shop;

/// <summary>
/// The shop's theme page: every catalogue theme as a cell, two to a row, the frame on the cell last
/// clicked, and the buy button of a theme not yet owned (a video, or 100 diamonds).
/// </summary>
public sealed class ShopThemeManager : Component
{
    public static ShopThemeManager instance => Managers.Require<ShopThemeManager>();

    /// <summary>What a theme bought with diamonds costs; every such theme costs the same.</summary>
    public const int ThemePrice = 100;

    public Image? ButtonBuy;
    public List<Sprite> lstTheme = [];
    public GameObject? DIAMOND;
    public GameObject? ADS;
    public GameObject? Theme;
    public Transform? Content;
    public Transform? FRAMESELECTED;
    public bool isSpawnTheme;
    public InfoShopTheme? themeChoose;
    public InfoShopTheme? themeSelected;

    /// <summary>The cells made for the catalogue, in its order.</summary>
    public List<InfoShopTheme> Cells { get; } = [];

    /// <summary>Every cell shows again whether it is locked, and what it costs, or in use.</summary>
    public void ShowCellStates()
    {
        foreach (var cell in Cells)
        {
            cell.ShowState();
        }
    }

    public void LoadTheme()
    {
        if (!isSpawnTheme)
        {
            isSpawnTheme = true;
            SpawnTheme();
        }

        ShowCellStates();
        if (themeSelected != null)
        {
            SetFrameSelected(themeSelected.Transform);
            SetButtonBuy(true, false, false, themeSelected);
        }
    }

    public void SpawnTheme()
    {
        if (Theme == null || Content == null)
        {
            return;
        }

        var themes = DATAMANAGER.listTheme;
        var n = themes.Count;
        var rows = (n / 2) + (n % 2);
        var k = 0;
        for (var r = 0; r < rows; r++)
        {
            var row = GameObject.Scene.Instantiate(Theme, Vector3.Zero, Quaternion.Identity);
            row.Transform.SetParent(Content, true);
            row.Transform.SetAsLastSibling();

            // The list stacks its rows down; across, each row stands centred.
            row.Transform.LocalPosition = row.Transform.LocalPosition with { X = 0f };
            row.Transform.TweenScale(1f, 0f);
            row.Transform.TweenLocalPositionZ(0f, 0f);
            var isLastOdd = r == rows - 1 && n % 2 == 1;
            var cells = row.Transform.Children.ToArray();
            for (var c = 0; c < cells.Length; c++)
            {
                if (isLastOdd && c == 1)
                {
                    cells[c].GameObject.Destroy();
                    continue;
                }

                if (k >= n || cells[c].GameObject.GetComponent<InfoShopTheme>() is not { } cell)
                {
                    continue;
                }

                var record = themes[k];
                cell.ShowDataTheme(record.id, record.nameLevel, record.type, k < lstTheme.Count ? lstTheme[k] : null);
                Cells.Add(cell);
                k++;
            }
        }
    }

    public void SetFrameSelected(Transform tfParrent)
    {
        if (FRAMESELECTED == null)
        {
            return;
        }

        FRAMESELECTED.SetParent(tfParrent, false);
        FRAMESELECTED.LocalPosition = Vector3.Zero;
        FRAMESELECTED.LocalScale = Vector3.One;
    }

    public void SetButtonBuy(bool isO, bool isA, bool isD, InfoShopTheme infoShopTheme)
    {
        themeChoose = infoShopTheme;
        ADS?.SetActive(isA);
        DIAMOND?.SetActive(isD);
        if (isO)
        {
            themeSelected = infoShopTheme;
            ButtonBuy?.GameObject.SetActive(false);
        }
        else
        {
            ButtonBuy?.GameObject.SetActive(true);
        }
    }

    public void ButtonBuy_Click()
    {
        var theme = themeChoose;
        if (theme == null)
        {
            return;
        }

        switch (theme.type)
        {
            case 1:
                ADSMANAGER.instance.ShowAdsReward_Menu_Theme(theme);
                break;
            case 2:
                var data = DATAMANAGER.instance;

                if (data.GetDiamond() < ThemePrice)
                {
                    SHOPMANAGER.instance.NotEnoughDiamonds(ThemePrice);
                    return;
                }

                // The price, the unlock and the choice are one purchase: saved together.
                data.SaveTogether(() =>
                {
                    data.SetDiamond_Plus(-ThemePrice);
                    SHOPMANAGER.instance.UpdateDiamond();
                    theme.UnlockTheme();
                });
                break;
        }
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }
}
