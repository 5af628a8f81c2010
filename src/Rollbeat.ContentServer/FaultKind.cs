namespace Rollbeat.ContentServer;

/// <summary>How a faulted request is answered.</summary>
public enum FaultKind
{
    /// <summary>The connection is closed as soon as the request arrives; no response at all.</summary>
    Refuse,

    /// <summary>404 with an empty body, whether or not the file exists.</summary>
    NotFound,

    /// <summary>500 with an empty body.</summary>
    ServerError,

    /// <summary>Headers with the full length, part of the body, then nothing: the response never finishes.</summary>
    Stall,

    /// <summary>Headers with the full length, part of the body, then the connection closes.</summary>
    CutShort,

    /// <summary>A normal, complete response whose body is other bytes than the file's.</summary>
    OtherBytes,

    /// <summary>The file's whole body, sent at a fixed number of bytes per second.</summary>
    Trickle,

    /// <summary>A complete response of a given length made of given leading bytes and zeros, never held in memory.</summary>
    Huge,
}
