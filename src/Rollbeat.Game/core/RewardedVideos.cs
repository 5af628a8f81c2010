using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Core;

/// <summary>
/// Where the game's buttons ask for a rewarded video of a reward kind (1 to 8), with the row or item
/// it is for (kinds 2 to 5). The ad broker answers these once it is in the scene; with none, the
/// request does nothing.
/// </summary>
public static class RewardedVideos
{
    /// <summary>Takes a request (engine, reward kind, the item it unlocks or null); true when a video will be shown.</summary>
    public static Func<GameEngine, int, object?, bool>? Broker { get; set; }

    public static bool Request(GameEngine engine, int rewardKind) => Broker?.Invoke(engine, rewardKind, null) ?? false;

    public static bool RequestFor(GameEngine engine, int rewardKind, object item) => Broker?.Invoke(engine, rewardKind, item) ?? false;
}
