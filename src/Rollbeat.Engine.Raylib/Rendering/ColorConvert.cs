/*
 * Both overloads send every channel through one helper; alphaScale multiplies alpha alone.
 */
namespace Rollbeat.Engine.Raylib.Rendering;

/// <summary>Engine colours (0..1 floats) to Raylib's bytes.</summary>
public static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Core.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color ToRaylib(Core.Color c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    /// <summary>
    /// The added 0.5 rounds to nearest: 0.5 gives 128; 1.2 clamps to 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
