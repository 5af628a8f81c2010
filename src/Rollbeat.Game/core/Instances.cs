using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Core;

/// <summary>
/// Rule for the managers' static instances: a slot counts as empty when it holds nothing, a
/// destroyed manager, or one left over from an earlier run of the engine.
/// </summary>
internal static class Instances
{
    public static bool IsEmpty(Component? current, Component candidate) =>
        current == null || current.IsDestroyed || current.EngineOrNull != candidate.EngineOrNull;
}
