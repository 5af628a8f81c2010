using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Engine.Rendering;

/// <summary>
/// What an <see cref="Core.IScreenOverlay"/> draws with. Positions and sizes are in units of the
/// reference canvas (Y down), mapped into the window as the canvases are.
/// </summary>
public interface IOverlayPainter
{
    /// <summary>Covers the whole window, the bars beside the canvas included.</summary>
    void FillScreen(Color color);

    void FillRect(Rect rect, Color color, float cornerRadius = 0f);

    /// <summary>The picture scaled to fit inside <paramref name="rect"/>, centred, keeping its shape.</summary>
    void DrawPicture(Texture texture, Rect rect, Color tint);

    /// <summary>One line of text placed in <paramref name="rect"/>; <paramref name="size"/> is the font size in canvas units.</summary>
    void DrawText(string text, Rect rect, float size, Color color, FontKind font, TextAlignment alignment);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>A ring around <paramref name="centre"/>, filled clockwise from the top for <paramref name="fill"/> (0 to 1) of its turn.</summary>
    void DrawRing(Vector2 centre, float radius, float thickness, float fill, Color color);
}
