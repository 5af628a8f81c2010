using System.Globalization;
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Shop;

/// <summary>
/// The large ball over the strip: the highlighted cell's picture and name, and whether that ball is
/// in use, free to pick or what unlocks it. It follows the ball page's highlight and saved choice.
/// </summary>
public sealed class ShopBallPreview : Component
{
    public Image? imgBall;
    public Label? txtName;
    public Label? txtStatus;

    /// <summary>The balls' names and pictures, by id - 1.</summary>
    public List<string> lstName = [];
    public List<Sprite?> lstIcon = [];

    private InfoShopBall? shown;
    private long seenWrites = -1;

    protected override void Update()
    {
        var cell = ShopBallManager.instance.oldInfoShop;
        var data = DATAMANAGER.instance;
        if (cell == null)
        {
            return;
        }

        // Ownership and the choice only change by a write to the store, so nothing is read until one.
        var writes = data.Store.WriteCount;
        if (cell == shown && writes == seenWrites)
        {
            return;
        }

        if (cell != shown)
        {
            if (imgBall != null)
            {
                imgBall.Sprite = cell.id >= 1 && cell.id <= lstIcon.Count ? lstIcon[cell.id - 1] : null;
                if (shown != null)
                {
                    // A new pick pops in; the first showing of a page stays still.
                    imgBall.Transform.KillTweens(complete: true);
                    imgBall.Transform.LocalScale = new Vector3(0.82f);
                    imgBall.Transform.TweenScale(1f, 0.28f).SetEase(Ease.OutBack);
                }
            }

            LabelText.Set(txtName, cell.id >= 1 && cell.id <= lstName.Count ? lstName[cell.id - 1] : string.Empty);
        }

        shown = cell;
        seenWrites = writes;
        LabelText.Set(txtStatus, Status(cell));
    }

    private static string Status(InfoShopBall cell)
    {
        if (DATAMANAGER.instance.GetBall_Selected() == cell.id && !cell.IsLocked)
        {
            return "IN USE";
        }

        if (!cell.IsLocked)
        {
            return "TAP TO USE";
        }

        return cell.type == 1 ? "WATCH A VIDEO TO UNLOCK" : "UNLOCK FOR " + cell.price.ToString(CultureInfo.InvariantCulture) + " DIAMONDS";
    }
}
