namespace Rollbeat.Engine.Platform;

public sealed record AppSystemSettings
{
    /// <summary>The game's own package identifier.</summary>
    public string PackageIdentifier { get; init; } = "io.rollbeat.game";

    /// <summary>
    /// The web store page that a "market://details?id=" link opens; the identifier is appended.
    /// Configuration: the desktop program sets the store it publishes to.
    /// </summary>
    public string StorePageBase { get; init; } = "https://store.rollbeat.io/apps/details?id=";

    /// <summary>
    /// Web pages for the store links of known games, by package identifier: a desktop has no store
    /// application, so "market://details?id=ID" opens the page named here (http or https only).
    /// </summary>
    public IReadOnlyDictionary<string, string> StorePages { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);
}
