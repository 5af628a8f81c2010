namespace Rollbeat.Engine.Ads;

/// <summary>One video of the house network: its picture on the content server, the texts shown with it, its reward.</summary>
public sealed record AdCreative(string Picture, string Title, string Tagline, AdReward Reward);
