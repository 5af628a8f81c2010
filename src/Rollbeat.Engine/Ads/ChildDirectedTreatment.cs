namespace Rollbeat.Engine.Ads;

/// <summary>Whether ads are to be treated as directed at children.</summary>
public enum ChildDirectedTreatment
{
    Unspecified,
    False,
    True,
}
