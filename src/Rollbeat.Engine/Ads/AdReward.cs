namespace Rollbeat.Engine.Ads;

/// <summary>What the network says a watched video earned; the game decides what it pays.</summary>
public sealed record AdReward(string Type, int Amount);
