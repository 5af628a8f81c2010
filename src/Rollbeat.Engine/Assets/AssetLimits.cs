using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Resources;

namespace Rollbeat.Engine.Assets;

/// <summary>Caps on what the asset loader reads, and the scale of the sprites it makes.</summary>
public sealed record AssetLimits
{
    public static AssetLimits Default { get; } = new();

    public AudioDecodeLimits Audio { get; init; } = AudioDecodeLimits.Default;

    public PictureLimits Pictures { get; init; } = PictureLimits.Default;

    public int MaxMaterialBytes { get; init; } = 64 * 1024;

    public int MaxManifestBytes { get; init; } = 256 * 1024;

    public int MaxSprites { get; init; } = 256;

    /// <summary>Pixels of a loaded picture per world unit.</summary>
    public float PixelsPerUnit { get; init; } = 1f;
}
