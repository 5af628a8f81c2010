namespace Rollbeat.Game.Online;

/// <summary>What stopped a song or theme from being made ready, as the error panel tells the player.</summary>
public enum DownloadProblem
{
    /// <summary>No answer from the content server, or one that stopped, crawled or came too late.</summary>
    NoConnection,

    /// <summary>The server answered with an error status (404, 500).</summary>
    ServerRefused,

    /// <summary>The pack came (or was in the cache) but cannot be opened or lacks its asset.</summary>
    Damaged,

    /// <summary>The pack could not be kept in the cache: the disk is full.</summary>
    NoSpace,

    /// <summary>The pack could not be kept in the cache for another reason (a read-only or missing folder).</summary>
    CannotSave,

    /// <summary>A player's own song whose audio file is no longer in its folder: nothing to fetch, only to add again.</summary>
    Missing,

    /// <summary>The song's chart cannot be played to its end (the check's reason goes with it); a player's song can have it laid again.</summary>
    ChartRefused,
}
