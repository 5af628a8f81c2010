namespace Rollbeat.Engine.Resources;

/// <summary>Caps checked on a picture from outside (server, pack) before anything decodes it.</summary>
public sealed record PictureLimits
{
    public static PictureLimits Default { get; } = new();

    public int MaxBytes { get; init; } = 16 * 1024 * 1024;

    public int MaxWidth { get; init; } = 4096;

    public int MaxHeight { get; init; } = 4096;
}
