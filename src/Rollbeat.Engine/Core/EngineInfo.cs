namespace Rollbeat.Engine.Core;

/// <summary>Placeholder so the engine assembly has a type while the core is being written.</summary>
internal static class EngineInfo
{
    public const string Name = "Rollbeat.Engine";
}
