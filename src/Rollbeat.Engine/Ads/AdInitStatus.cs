namespace Rollbeat.Engine.Ads;

/// <summary>How the network's start went; ads may be requested whatever it says.</summary>
public sealed record AdInitStatus(bool IsReady, string Description);
