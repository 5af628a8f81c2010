using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.SongList;

/// <summary>
/// Binds a button of the row template to the row it ends up in: each copy of the row binds its own
/// buttons when it is made, so a click always reaches the row that was clicked.
/// </summary>
public sealed class RowButton : Component
{
    protected override void Awake()
    {
        var button = GameObject.GetComponent<Button>();
        button?.OnClick.AddListener(Click);
    }

    private void Click()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<InfoLevel>() is { } row)
            {
                row.LevelClick();
                return;
            }
        }
    }
}
