namespace Rollbeat.Engine.Platform;

/// <summary>An opener that can tell, a little later, whether the system really opened the link.</summary>
public interface IWatchedLinkOpener : ILinkOpener
{
    /// <summary>Starts opening a checked address; the outcome settles on the returned handle.</summary>
    LinkOpening Start(string url);
}
