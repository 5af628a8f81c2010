using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Online;

namespace Rollbeat.Game.Shop;

/// <summary>One cell of the ball strip: its ball, how it is unlocked, its lock icon and its background.</summary>
public sealed class InfoShopBall : Component
{
    public int id;

    /// <summary>0 free; 1 unlocked by a rewarded video; 2 bought with <see cref="price"/> diamonds.</summary>
    public int type;
    public int price;
    public GameObject? ICONLOCK;
    public Image? ButtonClick;

    /// <summary>Not owned and not free.</summary>
    public bool IsLocked => type != 0 && DATAMANAGER.instance.GetBall(id) != 1;

    public void LoadInfoItem(int idBallSelected)
    {
        if (IsLocked)
        {
            ICONLOCK?.SetActive(true);
            setDefaultBg(ShopBallManager.instance.bgDefault);
            return;
        }

        ICONLOCK?.SetActive(false);
        if (id == idBallSelected)
        {
            setDefaultBg(ShopBallManager.instance.bgSelected);
        }
    }

    public void BallClick()
    {
        AUDIOMANAGER.ins.ClipClickBall();
        ShopBallManager.instance.BallClick(id, type, price, ButtonClick);
    }

    public void setDefaultBg(Sprite? defaultBG)
    {
        if (ButtonClick != null)
        {
            ButtonClick.Sprite = defaultBG;
        }
    }

    public void BuyItem()
    {
        switch (type)
        {
            case 2:
                var data = DATAMANAGER.instance;

                if (data.GetDiamond() < price)
                {
                    SHOPMANAGER.instance.NotEnoughDiamonds(price);
                    return;
                }

                // The price, the unlock and the choice are one purchase: saved together.
                data.SaveTogether(() =>
                {
                    UnlockBall();
                    data.SetDiamond_Plus(-price);
                });
                SHOPMANAGER.instance.UpdateDiamond();
                break;
            case 1:
                ADSMANAGER.instance.ShowAdsReward_Menu_Ball(this);
                break;
        }
    }

    /// <summary>Unlocks and chooses the ball; also the reward of a watched ball video.</summary>
    public void UnlockBall()
    {
        AUDIOMANAGER.ins.ClipUnlockBall();
        ICONLOCK?.SetActive(false);
        ShopBallManager.instance.setFalseButtonBuy();
        var data = DATAMANAGER.instance;
        data.SaveTogether(() =>
        {
            data.SetBall(id);
            data.SetBall_Selected(id);
        });
    }
}
