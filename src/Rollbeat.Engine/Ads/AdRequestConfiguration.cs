namespace Rollbeat.Engine.Ads;

/// <summary>Settings of the network that every request carries.</summary>
public sealed record AdRequestConfiguration
{
    public ChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = ChildDirectedTreatment.Unspecified;

    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
