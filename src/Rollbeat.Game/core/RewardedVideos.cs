using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Core;

/// <summary>
/// Where the game's buttons ask for a rewarded video of a reward kind (1 to 8). The ad broker answers
/// these once it is in the scene; with none, the request does nothing.
/// </summary>
public static class RewardedVideos
{
    /// <summary>Takes a request; true when a video will be shown.</summary>
    public static Func<GameEngine, int, bool>? Broker { get; set; }

    public static bool Request(GameEngine engine, int rewardKind) => Broker?.Invoke(engine, rewardKind) ?? false;
}
