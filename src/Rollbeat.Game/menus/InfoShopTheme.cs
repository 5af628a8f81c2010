using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Menus;

/// <summary>One cell of the theme shop: a theme, how it is unlocked, and its unlock.</summary>
public sealed class InfoShopTheme : Component
{
    public int id;
    public int type;

    /// <summary>Unlocks and chooses the theme (a purchase, or the broker for reward kind 4).</summary>
    public void UnlockTheme()
    {
        AUDIOMANAGER.ins?.ClipUnlockBall();
        DATAMANAGER.instance?.SetTheme(id);
        DATAMANAGER.instance?.SetTheme_Selected(id);
    }
}
