namespace Rollbeat.Engine.Audio;

/// <summary>Caps on audio files from outside, and where decoding whole gives way to streaming.</summary>
public sealed record AudioDecodeLimits
{
    public static AudioDecodeLimits Default { get; } = new();

    public int MaxBytes { get; init; } = 64 * 1024 * 1024;

    /// <summary>Longest clip accepted, in seconds.</summary>
    public double MaxSeconds { get; init; } = 20 * 60;

    /// <summary>Clips longer than this are streamed instead of decoded whole.</summary>
    public double StreamAboveSeconds { get; init; } = 12;
}
