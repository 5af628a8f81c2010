namespace Rollbeat.Engine.Web;

/// <summary>What kind of thing went wrong with a request, so a player can be told in their own words.</summary>
public enum WebRequestFailure
{
    /// <summary>Nothing went wrong (yet).</summary>
    None,

    /// <summary>No answer, or one that stopped: refused, timed out, stalled, too slow, past its deadline, cut short.</summary>
    Connection,

    /// <summary>The server answered with a status of 400 or more.</summary>
    Status,

    /// <summary>The answer came but cannot be taken: over the size cap, a picture refused, not an address to fetch.</summary>
    Content,

    /// <summary>The request was released before it ended.</summary>
    Released,
}
