namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>How a batch meets what is already drawn.</summary>
internal enum BatchBlend
{
    /// <summary>Writes depth; drawn first.</summary>
    Opaque,

    /// <summary>Alpha blended over, depth tested but not written, far to near.</summary>
    Alpha,

    /// <summary>Light added on top (glow, sparks), depth tested but not written.</summary>
    Additive,
}
