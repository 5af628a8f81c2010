using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Shop;

/// <summary>
/// The shop's ball page: a scrolling strip of ball cells (child i is ball i + 1), the highlight of
/// the clicked cell, the buy button of a locked ball, and the strip position kept with the choice.
/// </summary>
public sealed class ShopBallManager : Component
{
    public static ShopBallManager instance => Managers.Require<ShopBallManager>();

    public Sprite? bgDefault;
    public Sprite? bgSelected;
    public Transform? Content;
    public GameObject? ButtonBuy;
    public GameObject? ADS;
    public Label? PriceLock;
    public List<InfoShopBall> lstBallShop = [];
    public InfoShopBall? oldInfoShop;

    public void LoadShopBall()
    {
        var data = DATAMANAGER.instance;
        if (Content == null)
        {
            return;
        }

        var position = data.GetBall_FramePosition();
        if (position != 0f)
        {
            Content.LocalPosition = Content.LocalPosition with { X = position };
        }

        var chosen = data.GetBall_Selected();

        // Entry i is child i on every load, so the list is made afresh rather than grown.
        lstBallShop.Clear();
        for (var i = 0; i < Content.ChildCount; i++)
        {
            if (Content.GetChild(i).GameObject.GetComponent<InfoShopBall>() is { } cell)
            {
                lstBallShop.Add(cell);
                cell.LoadInfoItem(chosen);
            }
        }

        oldInfoShop = Cell(chosen);
        ButtonBuy?.SetActive(false);
    }

    public void setBgSelected(Image? imgBG, bool isSelect)
    {
        if (imgBG != null)
        {
            imgBG.Sprite = isSelect ? bgSelected : bgDefault;
        }
    }

    public void BallClick(int id, int type, int price, Image? imgBG)
    {
        if (oldInfoShop != null)
        {
            setBgSelected(oldInfoShop.ButtonClick, false);
        }

        setBgSelected(imgBG, true);
        oldInfoShop = Cell(id);
        var data = DATAMANAGER.instance;
        if (type == 0 || data.GetBall(id) == 1)
        {
            ButtonBuy?.SetActive(false);
            data.SetBall_Selected(id);
            data.SetBall_FramePosition(Content?.LocalPosition.X ?? 0f);
            return;
        }

        ButtonBuy?.SetActive(true);
        switch (type)
        {
            case 2:
                ADS?.SetActive(false);
                PriceLock?.GameObject.SetActive(true);
                LabelText.Set(PriceLock, price.ToString(CultureInfo.InvariantCulture));
                break;
            case 1:
                ADS?.SetActive(true);
                PriceLock?.GameObject.SetActive(false);
                break;
            default:
                ButtonBuy?.SetActive(false);
                break;
        }
    }

    public void ButtonBuyItem() => oldInfoShop?.BuyItem();

    public void setFalseButtonBuy() => ButtonBuy?.SetActive(false);

    protected override void Awake()
    {
        Managers.Register(this);
    }

    /// <summary>The cell of a ball id; none for an id the strip does not hold (a saved id from elsewhere).</summary>
    private InfoShopBall? Cell(int id) => id >= 1 && id <= lstBallShop.Count ? lstBallShop[id - 1] : null;
}
