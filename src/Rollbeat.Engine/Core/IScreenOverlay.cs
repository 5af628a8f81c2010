using Rollbeat.Engine.Rendering;

namespace Rollbeat.Engine.Core;

/// <summary>
/// Something shown above the whole game that holds it while it is up (a video ad): the game's
/// frame does not run, its time stands still and its sounds pause; the overlay alone takes the
/// frame time and the input. Shown and closed through <see cref="GameEngine.ShowOverlay"/>.
/// </summary>
public interface IScreenOverlay
{
    /// <summary>One frame of the overlay, on the main thread, with the real frame time (clamped as the game's would be).</summary>
    void Update(double frameTime);

    /// <summary>Draws the overlay above the game's last picture.</summary>
    void Draw(IOverlayPainter painter);
}
