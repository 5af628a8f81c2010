using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Shop;

/// <summary>
/// One cell of the theme page: preview, number and name of a catalogue theme, and what it takes: its
/// price or a video while locked, IN USE once chosen.
/// </summary>
public sealed class InfoShopTheme : Component
{
    public Image? BgThemes;
    public Label? txtID;
    public Label? txtName;

    /// <summary>The lock badge over a theme not yet owned.</summary>
    public GameObject? ICONLOCK;

    /// <summary>The price badge of a theme bought with diamonds, the video badge of one a video unlocks, and the chosen theme's mark (set in the scene).</summary>
    public GameObject? PRICE;
    public GameObject? VIDEO;
    public GameObject? INUSE;
    public int id;

    /// <summary>1 unlocked by a rewarded video; 2 bought for 100 diamonds.</summary>
    public int type;

    public void ShowDataTheme(int id, string nameT, int type, Sprite? Themes)
    {
        this.id = id;
        this.type = type;
        LabelText.Set(txtID, id.ToString(CultureInfo.InvariantCulture));
        LabelText.Set(txtName, nameT);
        if (BgThemes != null)
        {
            BgThemes.Sprite = Themes;
        }

        ShowState();
        if (DATAMANAGER.instance.GetTheme_Selected() == id)
        {
            ShopThemeManager.instance.SetFrameSelected(Transform);
            ShopThemeManager.instance.SetButtonBuy(true, false, false, this);
        }
    }

    public void ButtonSelect()
    {
        AUDIOMANAGER.ins.ClipClickBall();
        var shop = Managers.Find<ShopThemeManager>();
        shop?.SetFrameSelected(Transform);
        var data = DATAMANAGER.instance;
        if (data.GetTheme(id) == 1)
        {
            shop?.SetButtonBuy(true, false, false, this);
            data.SetTheme_Selected(id);
            shop?.ShowCellStates();
        }
        else
        {
            shop?.SetButtonBuy(false, type == 1, type != 1, this);
        }
    }

    /// <summary>Unlocks and chooses the theme; also the reward of a watched theme video.</summary>
    public void UnlockTheme()
    {
        AUDIOMANAGER.ins.ClipUnlockBall();
        ShopThemeManager.instance.SetButtonBuy(true, false, false, this);
        var data = DATAMANAGER.instance;
        data.SaveTogether(() =>
        {
            data.SetTheme_Selected(id);
            data.SetTheme(id);
        });
        ShowState();
        ShopThemeManager.instance.ShowCellStates();
    }

    /// <summary>The lock and the price or video badge while the theme is locked; IN USE while it is the chosen one.</summary>
    public void ShowState()
    {
        var data = DATAMANAGER.instance;
        var owned = data.GetTheme(id) == 1;
        ICONLOCK?.SetActive(!owned);
        PRICE?.SetActive(!owned && type != 1);
        VIDEO?.SetActive(!owned && type == 1);
        INUSE?.SetActive(owned && data.GetTheme_Selected() == id);
    }

    /// <summary>Each copy of the row template binds its own cell's button to itself.</summary>
    protected override void Awake() => GameObject.GetComponent<Button>()?.OnClick.AddListener(ButtonSelect);
}
