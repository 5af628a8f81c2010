/*
 * Tracks a link until it settles as opened or failed.
 */
namespace Rollbeat.Engine.Platform;

public enum LinkState
{
    Opening,
    /// <summary>
    /// Also the outcome when the opener outlasts its wait.
    /// </summary>
    Opened,
    Failed,
}
