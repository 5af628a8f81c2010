namespace Rollbeat.Engine.Packs;

/// <summary>A content pack that cannot be used; <see cref="Reason"/> tells why.</summary>
public sealed class ContentPackException : Exception
{
    public ContentPackException(ContentPackFailure reason, string message, Exception? inner = null)
        : base(message, inner)
    {
        Reason = reason;
    }

    public ContentPackFailure Reason { get; }
}
