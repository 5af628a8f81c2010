namespace Rollbeat.Engine.Ads;

/// <summary>Why a load or a show failed, for the log.</summary>
public sealed record AdError(string Message);
