using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.Shop;

/// <summary>
/// Arrows beside a scrolling list that show there is more of it that way: each is shown while the
/// list can still move towards its side, and the forward one nudges to and fro to draw the eye.
/// </summary>
public sealed class ScrollHint : Component
{
    public ScrollView? scroll;

    /// <summary>The arrow towards the list's start and the one towards its end (set in the scene).</summary>
    public GameObject? arrowStart;
    public GameObject? arrowEnd;

    /// <summary>True while there is more of the list past the view's end.</summary>
    public bool MoreAfter { get; private set; }

    public bool MoreBefore { get; private set; }

    protected override void Update()
    {
        var view = scroll?.GetComponent<Widget>();
        var content = scroll?.Content;
        if (scroll == null || view == null || content == null)
        {
            return;
        }

        var vertical = scroll.Axis == UiAxis.Vertical;
        var longer = (vertical ? content.Size.Y - view.Size.Y : content.Size.X - view.Size.X) > 1f;
        var at = scroll.NormalizedPosition;
        MoreAfter = longer && at < 0.98f;
        MoreBefore = longer && at > 0.02f;
        Show(arrowEnd, MoreAfter);
        Show(arrowStart, MoreBefore);
    }

    private static void Show(GameObject? arrow, bool shown)
    {
        if (arrow != null && arrow.ActiveSelf != shown)
        {
            arrow.SetActive(shown);
        }
    }
}
