using Rollbeat.Engine.Resources;

namespace Rollbeat.Engine.Packs;

/// <summary>Caps checked against a pack's directory before any entry is read.</summary>
public sealed record ContentPackLimits
{
    public static ContentPackLimits Default { get; } = new();

    /// <summary>Largest pack file.</summary>
    public long MaxPackBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>Largest declared (unpacked) size of one entry.</summary>
    public long MaxEntryBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Largest sum of the declared sizes of all entries.</summary>
    public long MaxTotalBytes { get; init; } = 256L * 1024 * 1024;

    public int MaxEntries { get; init; } = 1024;

    public int MaxManifestBytes { get; init; } = 256 * 1024;

    public PictureLimits Pictures { get; init; } = PictureLimits.Default;
}
