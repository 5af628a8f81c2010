namespace Rollbeat.Engine.Tests.Services.Fixtures;

/// <summary>How the test server answers one path.</summary>
/// <param name="Status">Status code of the response.</param>
/// <param name="Body">The whole body the response stands for.</param>
/// <param name="AnnouncedLength">Content-Length sent; null for the body's length, -1 for none (the body ends at close).</param>
/// <param name="SendBytes">How much of the body to send; null for all of it.</param>
/// <param name="After">What the server does once it has sent that much.</param>
/// <param name="TrickleChunk">For <see cref="TestResponseEnd.Trickle"/>: bytes sent at a time.</param>
/// <param name="TrickleMilliseconds">For <see cref="TestResponseEnd.Trickle"/>: the pause between chunks.</param>
/// <param name="Location">A Location header to send (with a redirect status).</param>
public sealed record TestResponse(int Status, byte[] Body, long? AnnouncedLength = null, int? SendBytes = null, TestResponseEnd After = TestResponseEnd.Close, int TrickleChunk = 1, int TrickleMilliseconds = 100, string? Location = null)
{
    public static TestResponse Redirect(string location, int status = 302) => new(status, [], Location: location);

    public static TestResponse Ok(byte[] body) => new(200, body);

    public static TestResponse WithStatus(int status) => new(status, "no such thing"u8.ToArray());
}
