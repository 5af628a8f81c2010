namespace Rollbeat.Analysis;

/// <summary>A file no song can be made from; the message says why in words a player understands.</summary>
public sealed class SongRefusedException : Exception
{
    public SongRefusedException()
    {
    }

    public SongRefusedException(string message)
        : base(message)
    {
    }

    public SongRefusedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
