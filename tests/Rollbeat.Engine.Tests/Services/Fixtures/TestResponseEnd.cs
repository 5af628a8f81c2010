namespace Rollbeat.Engine.Tests.Services.Fixtures;

public enum TestResponseEnd
{
    /// <summary>Close the connection.</summary>
    Close,

    /// <summary>Keep the connection open and send nothing more (a stalled body).</summary>
    Hold,

    /// <summary>Wait for the server's gate, then send the rest of the body and close.</summary>
    WaitForGate,

    /// <summary>Send the rest of the body a chunk at a time with a pause between, then close.</summary>
    Trickle,
}
