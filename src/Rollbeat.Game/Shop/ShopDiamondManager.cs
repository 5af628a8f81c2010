using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Online;

namespace Rollbeat.Game.Shop;

/// <summary>The shop's diamond page: free diamonds for a rewarded video.</summary>
public sealed class ShopDiamondManager : Component
{
    public static ShopDiamondManager instance => Managers.Require<ShopDiamondManager>();

    /// <summary>What one free-diamond video pays.</summary>
    public const int FreeDiamonds = 20;

    /// <summary>What a video button that pays <see cref="FreeDiamonds"/> says.</summary>
    public static readonly string FreeDiamondsLabel = "+" + FreeDiamonds.ToString(CultureInfo.InvariantCulture);

    public void FreeDiamond_Pack()
    {
        AUDIOMANAGER.ins.ClipClick();
        ADSMANAGER.instance.ShowAdsReward_Menu_Diamond_Shop();
    }

    /// <summary>The reward of a watched free-diamond video.</summary>
    public void RewardDone_FreeDiamond()
    {
        AUDIOMANAGER.ins.ClipDiamondTrue();
        DATAMANAGER.instance.SetDiamond_Plus(FreeDiamonds);
        SHOPMANAGER.instance.UpdateDiamond();
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }
}
