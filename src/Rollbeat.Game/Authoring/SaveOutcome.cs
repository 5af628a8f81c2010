namespace Rollbeat.Game.Authoring;

/// <summary>What a save did: the file written and the backup kept, or why nothing was written.</summary>
public sealed record SaveOutcome(string Path, string? BackupPath, string? Error)
{
    public bool Saved => Error == null;

    /// <summary>Held back on purpose (nothing to save, or a question first): nothing went wrong.</summary>
    public bool Held { get; init; }
}
