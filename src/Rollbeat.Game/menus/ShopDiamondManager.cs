/*
 * Asks for a rewarded video from the diamond page and pays for it in a separate step:
 * FreeDiamond_Pack grants nothing itself, and the 20 diamonds are added only when
 * RewardDone_FreeDiamond is called.
 */
using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Online;

namespace Rollbeat.Game.Menus;

/// <summary>The shop's diamond page: free diamonds for a rewarded video (reward kind 5).</summary>
public sealed class ShopDiamondManager : Component
{
    public static ShopDiamondManager? instance;

    public void FreeDiamond_Pack()
    {
        AUDIOMANAGER.ins?.ClipClick();
        ADSMANAGER.instance?.ShowAdsReward_Menu_Diamond_Shop();
    }

    public void RewardDone_FreeDiamond()
    {
        AUDIOMANAGER.ins?.ClipDiamondTrue();
        DATAMANAGER.instance?.SetDiamond_Plus(20);
    }

    protected override void Awake()
    {
        if (Instances.IsEmpty(instance, this))
        {
            instance = this;
        }
    }
}
