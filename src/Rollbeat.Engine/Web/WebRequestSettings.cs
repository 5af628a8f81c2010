using Rollbeat.Engine.Resources;

namespace Rollbeat.Engine.Web;

/// <summary>Time-outs, speed rules and caps of web requests.</summary>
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

    /// <summary>
    /// The slowest body accepted: averaged over each <see cref="ThroughputWindow"/>, fewer bytes a second
    /// than this fail the request, so a trickling server cannot hold it for days.
    /// </summary>
    public long MinBytesPerSecond { get; init; } = 1024;

    /// <summary>The span over which <see cref="MinBytesPerSecond"/> is averaged.</summary>
    public TimeSpan ThroughputWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The whole request may take this long plus the body's size at <see cref="DeadlineBytesPerSecond"/>
    /// (announced, or received so far when none is announced); then it fails whatever still flows.
    /// </summary>
    public TimeSpan DeadlineBase { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The average speed the overall deadline allows for the body.</summary>
    public long DeadlineBytesPerSecond { get; init; } = 8 * 1024;

    /// <summary>Largest body accepted, announced or received.</summary>
    public long MaxBodyBytes { get; init; } = 128L * 1024 * 1024;

    /// <summary>Caps on a picture request's body, checked before it is handed on for decoding.</summary>
    public PictureLimits Pictures { get; init; } = PictureLimits.Default;
}
