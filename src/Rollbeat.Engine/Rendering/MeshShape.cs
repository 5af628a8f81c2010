namespace Rollbeat.Engine.Rendering;

/// <summary>The unit shapes a mesh renderer draws, sized by its object's scale.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    Quad,
    Cylinder,
}
