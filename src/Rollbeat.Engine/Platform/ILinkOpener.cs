namespace Rollbeat.Engine.Platform;

/// <summary>Hands a checked web address to whatever opens links on this system.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the address; false when the system could not start its opener.</summary>
    bool Open(string url);
}
