using System.Numerics;

namespace Rollbeat.Engine.Ui;

/// <summary>Takes presses that move beyond the drag slop; positions and deltas in canvas units (Y down).</summary>
public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPosition);

    void OnDrag(Vector2 canvasDelta);

    void OnEndDrag();
}
