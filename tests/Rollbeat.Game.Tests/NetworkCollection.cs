namespace Rollbeat.Game.Tests;

/// <summary>
/// Stories that download from a content server on this machine, with the short time-outs of a test
/// client, take their turns one at a time; they run beside every other story.
/// </summary>
[CollectionDefinition(Name)]
public sealed class NetworkCollection
{
    public const string Name = "downloads";
}
