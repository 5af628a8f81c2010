using System.Text.RegularExpressions;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Engine.Platform;

/// <summary>
/// The system as the game sees it: its package identifier, its persistent data folder, and opening
/// links. Only http and https addresses are opened, and "market://details?id=ID" store links, which are
/// turned into a web page when ID is a well-formed package identifier: the page the settings name for
/// ID, else the web store's page for it.
/// </summary>
public sealed partial class AppSystem
{
    public const string MarketPrefix = "market://details?id=";

    private readonly ILinkOpener opener;
    private readonly Action<string> log;

    public AppSystem(DataFolder dataFolder, AppSystemSettings? settings = null, ILinkOpener? opener = null, Action<string>? log = null)
    {
        DataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
        Settings = settings ?? new AppSystemSettings();
        this.log = log ?? (_ => { });
        this.opener = opener ?? new SystemLinkOpener(this.log);
    }

    public AppSystemSettings Settings { get; }

    public DataFolder DataFolder { get; }

    public string PackageIdentifier => Settings.PackageIdentifier;

    /// <summary>The persistent data folder, created if needed.</summary>
    public string PersistentDataPath => DataFolder.EnsureExists();

    /// <summary>
    /// A reverse-domain package identifier: at least two dot-separated parts, each a letter followed by
    /// letters, digits or underscores, 200 characters at most.
    /// </summary>
    public static bool IsValidPackageIdentifier(string? identifier) =>
        identifier != null && identifier.Length <= 200 && PackageIdentifierPattern().IsMatch(identifier);

    /// <summary>
    /// The address that would be opened for <paramref name="link"/>, or null when the link is refused.
    /// </summary>
    public string? ResolveLink(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > 2048)
        {
            return null;
        }

        if (link.StartsWith(MarketPrefix, StringComparison.Ordinal))
        {
            // A store link: the web page the configuration names for the game, else the web
            // store's page for the identifier.
            var id = link[MarketPrefix.Length..];
            if (!IsValidPackageIdentifier(id))
            {
                return null;
            }

            return CheckWebAddress(Settings.StorePages.TryGetValue(id, out var page) ? page : Settings.StorePageBase + id);
        }

        return CheckWebAddress(link);
    }

    /// <summary>Opens a link if it is allowed; false (with one log line) when it is refused or fails.</summary>
    public bool OpenUrl(string? link) => OpenLink(link).State != LinkState.Failed;

    /// <summary>
    /// Opens a link if it is allowed and follows it: failed at once when it is refused or no opener
    /// starts, and later when the opener reports that nothing could open it.
    /// </summary>
    public LinkOpening OpenLink(string? link)
    {
        var address = ResolveLink(link);
        if (address == null)
        {
            log($"refused to open a link: '{Shorten(link)}'");
            return LinkOpening.Failed(null);
        }

        if (opener is IWatchedLinkOpener watched)
        {
            return watched.Start(address);
        }

        return opener.Open(address) ? LinkOpening.Opened(address) : LinkOpening.Failed(address);
    }

    private static string? CheckWebAddress(string text)
    {
        foreach (var c in text)
        {
            // Whitespace and control characters have no place in an address handed to another program.
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return null;
            }
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host)
            || uri.UserInfo.Length > 0)
        {
            return null;
        }

        return uri.AbsoluteUri;
    }

    private static string Shorten(string? text) => text == null ? string.Empty : text.Length <= 80 ? text : text[..80] + "...";

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+\\z", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex PackageIdentifierPattern();
}
