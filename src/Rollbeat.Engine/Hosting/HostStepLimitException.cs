namespace Rollbeat.Engine.Hosting;

/// <summary>A condition the test waited for did not come within its frame cap.</summary>
public sealed class HostStepLimitException(string message) : Exception(message);
