using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Shop;

/// <summary>A price in the shop, in its own colour while the balance covers it and in a muted red while it does not.</summary>
public sealed class PriceLabel : Component
{
    public static readonly Color Short = new(1f, 0.45f, 0.5f);

    public Label? txtPrice;
    public int price;
    public Color clAffordable = new(1f, 0.82f, 0.36f);

    /// <summary>True while the balance covers the price.</summary>
    public bool Affordable { get; private set; } = true;

    protected override void Update()
    {
        Affordable = (DATAMANAGER.instance.GetDiamond()) >= price;
        if (txtPrice != null)
        {
            txtPrice.Color = Affordable ? clAffordable : Short;
        }
    }
}
