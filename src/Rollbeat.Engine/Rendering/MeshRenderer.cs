using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Rendering;

/// <summary>
/// Draws a unit shape (1 world unit across) with a material at its object's transform: the
/// transform's scale gives its size. Drawn only while its object is on and it is visible.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    public Material? Material { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>Drawn in the glow pass too (notes, the ball), with the material's emission.</summary>
    public bool Glow { get; set; }

    /// <summary>Among see-through shapes, higher orders are drawn later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>True when the backend should draw it this frame.</summary>
    public bool IsDrawn => Visible && Material != null && IsActiveAndEnabled;
}
