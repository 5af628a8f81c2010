using Rollbeat.Engine.Resources;

namespace Rollbeat.Engine.Web;

/// <summary>Time-outs and caps of web requests.</summary>
public sealed record WebRequestSettings
{
    public static WebRequestSettings Default { get; } = new();

    /// <summary>How long opening a connection may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long the server may send nothing: waiting for the response headers and between reads of
    /// the body. HttpClient's own time-out does not cover a body that stops flowing.
    /// </summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest body accepted, announced or received.</summary>
    public long MaxBodyBytes { get; init; } = 128L * 1024 * 1024;

    /// <summary>Caps on a picture request's body, checked before it is handed on for decoding.</summary>
    public PictureLimits Pictures { get; init; } = PictureLimits.Default;
}
