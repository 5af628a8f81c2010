using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Menus;

/// <summary>One cell of the theme page: preview, number and name of a catalogue theme.</summary>
public sealed class InfoShopTheme : Component
{
    public Image? BgThemes;
    public Label? txtID;
    public Label? txtName;

    /// <summary>The lock badge over a theme not yet owned.</summary>
    public GameObject? ICONLOCK;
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

        ICONLOCK?.SetActive(DATAMANAGER.instance.GetTheme(id) != 1);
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
        ICONLOCK?.SetActive(false);
    }

    /// <summary>Each copy of the row template binds its own cell's button to itself.</summary>
    protected override void Awake() => GameObject.GetComponent<Button>()?.OnClick.AddListener(ButtonSelect);
}
