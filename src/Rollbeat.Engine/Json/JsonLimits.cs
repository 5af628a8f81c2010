namespace Rollbeat.Engine.Json;

/// <summary>Caps on documents the reader accepts, so that outside text cannot exhaust the game.</summary>
public sealed record JsonLimits
{
    public static JsonLimits Default { get; } = new();

    /// <summary>Deepest nesting of arrays and objects.</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>Largest document, in UTF-8 bytes (or characters for text input).</summary>
    public int MaxBytes { get; init; } = 32 * 1024 * 1024;
}
