using Microsoft.Extensions.Hosting;

namespace Rollbeat.ContentServer;

/// <summary>
/// The host's lifetime when the server runs inside another program: it takes no signals, so Ctrl+C
/// and SIGTERM reach the program, which stops the server itself. (The default console lifetime
/// would swallow them and only stop the server.)
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
