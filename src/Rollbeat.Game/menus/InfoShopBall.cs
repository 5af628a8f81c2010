using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Menus;

/// <summary>One cell of the ball shop: a ball skin, how it is unlocked, and its unlock.</summary>
public sealed class InfoShopBall : Component
{
    public int id;
    public int type;
    public int price;
    public GameObject? ICONLOCK;

    /// <summary>Unlocks and chooses the ball (a purchase, or the broker for reward kind 3).</summary>
    public void UnlockBall()
    {
        AUDIOMANAGER.ins?.ClipUnlockBall();
        ICONLOCK?.SetActive(false);
        DATAMANAGER.instance?.SetBall(id);
        DATAMANAGER.instance?.SetBall_Selected(id);
    }
}
