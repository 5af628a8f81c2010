using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Shop;

/// <summary>The menu's two ways into the shop show what is chosen: the ball in use and the theme in use.</summary>
public sealed class ShopPills : Component
{
    public Image? imgBall;
    public Image? imgTheme;

    /// <summary>Ball i + 1's icon and theme i + 1's badge (set in the scene).</summary>
    public List<Sprite?> lstBallIcon = [];
    public List<Sprite?> lstThemeIcon = [];

    private int shownBall = -1;
    private int shownTheme = -1;

    protected override void Update()
    {
        var data = DATAMANAGER.instance;

        shownBall = Show(imgBall, lstBallIcon, Math.Max(1, data.GetBall_Selected()), shownBall);
        shownTheme = Show(imgTheme, lstThemeIcon, Math.Max(1, data.GetTheme_Selected()), shownTheme);
    }

    private static int Show(Image? image, List<Sprite?> sprites, int id, int shown)
    {
        if (image == null || id == shown)
        {
            return shown;
        }

        image.Sprite = id <= sprites.Count ? sprites[id - 1] : sprites.FirstOrDefault();
        return id;
    }
}
