using Rollbeat.Engine.Web;

namespace Rollbeat.Engine.Ads;

/// <summary>Where the house network finds its videos and how long one runs before it pays.</summary>
public sealed record HouseAdSettings
{
    /// <summary>The content server's base address; the manifest is "ads/manifest.json" below it.</summary>
    public required Uri ServerUrl { get; init; }

    /// <summary>Seconds a video runs before its reward is earned.</summary>
    public double CountdownSeconds { get; init; } = 15;

    /// <summary>Largest manifest accepted, on top of the web client's own cap.</summary>
    public int MaxManifestBytes { get; init; } = 64 * 1024;

    /// <summary>The web client whose caps and time-outs the fetches use; the shared one when null.</summary>
    public WebRequestClient? Client { get; init; }
}
