using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Rollbeat.ContentServer;

/// <summary>
/// The content server: static files below a root folder over plain HTTP, started in-process.
/// <code>
/// await using var host = new ContentServerHost();
/// var baseUrl = await host.StartAsync(root);      // "http://127.0.0.1:PORT/"
/// host.Faults.Set("song_4", Fault.Stall);
/// host.RequestCount("song_4");
/// </code>
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable, IDisposable
{
    private readonly Action<string>? _log;
    private readonly RequestCounter _counter = new();
    private readonly SemaphoreSlim _gate = new(1, 1);
    private List<ListenAddress> _addresses = [];
    private WebApplication? _app;
    private CancellationTokenSource? _stopping;
    private bool _started;
    private bool _disposed;

    /// <param name="log">receives one line per request: method, path with its query, status, bytes sent, milliseconds</param>
    public ContentServerHost(Action<string>? log = null) => _log = log;

    /// <summary>Faults to answer with; none until set.</summary>
    public ContentFaults Faults { get; } = new();

    /// <summary>The full path of the folder being served.</summary>
    public string Root { get; private set; } = "";

    /// <summary>The URL of the root, ending in "/"; empty before start.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The port of the first address listened on; 0 before start.</summary>
    public int Port => _addresses.Count > 0 ? _addresses[0].Port : 0;

    /// <summary>Whether connections are accepted now (started, and not stopped listening).</summary>
    public bool IsListening => _app is not null;

    /// <summary>Requests received so far, faulted ones included, in all.</summary>
    public int TotalRequestCount => _counter.Total;

    /// <summary>Serves <paramref name="root"/> on 127.0.0.1; port 0 takes a free port. Returns the base URL, ending in "/".</summary>
    public Task<string> StartAsync(string root, int port = 0, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        return StartAsync(root, [new ListenAddress(IPAddress.Loopback, port)], cancellationToken);
    }

    /// <summary>Serves <paramref name="root"/> on each of <paramref name="urls"/> ("http://IP:PORT" or "http://localhost:PORT").</summary>
    public Task<string> StartAsync(string root, IEnumerable<string> urls, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(urls);
        var addresses = urls.Select(ListenAddress.Parse).ToList();
        if (addresses.Count == 0)
        {
            throw new ArgumentException("no address to listen on", nameof(urls));
        }
        return StartAsync(root, addresses, cancellationToken);
    }

    /// <summary>Requests received for <paramref name="path"/> ("song_4" or "/song_4"), faulted ones included.</summary>
    public int RequestCount(string path) => _counter.For(ContentFaults.Key(path));

    public void ResetRequestCounts() => _counter.Reset();

    /// <summary>
    /// Closes the listening socket, so new connections are refused by the system, until
    /// <see cref="StartListeningAsync"/>. Open connections and stalled responses are ended too.
    /// </summary>
    public async Task StopListeningAsync(CancellationToken cancellationToken = default)
    {
        await _gate.WaitAsync(cancellationToken);
        try
        {
            ThrowIfDisposed();
            if (!_started)
            {
                throw new InvalidOperationException("the server has not been started");
            }
            await StopAppAsync(cancellationToken);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Listens again on the same addresses and port after <see cref="StopListeningAsync"/>.</summary>
    public async Task StartListeningAsync(CancellationToken cancellationToken = default)
    {
        await _gate.WaitAsync(cancellationToken);
        try
        {
            ThrowIfDisposed();
            if (!_started)
            {
                throw new InvalidOperationException("the server has not been started");
            }
            if (_app is null)
            {
                await StartAppAsync(cancellationToken);
            }
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Stops serving for good; stalled responses are closed.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        await _gate.WaitAsync(cancellationToken);
        try
        {
            await StopAppAsync(cancellationToken);
            _disposed = true;
        }
        finally
        {
            _gate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_disposed)
        {
            await StopAsync();
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task<string> StartAsync(string root, List<ListenAddress> addresses, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException($"no folder to serve: {full}");
        }
        await _gate.WaitAsync(cancellationToken);
        try
        {
            ThrowIfDisposed();
            if (_started)
            {
                throw new InvalidOperationException("the server is already started");
            }
            Root = full;
            _addresses = addresses;
            await StartAppAsync(cancellationToken);
            _started = true;
            return BaseUrl;
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task StartAppAsync(CancellationToken cancellationToken)
    {
        var stopping = new CancellationTokenSource();
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = Root });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            options.Limits.MaxRequestBodySize = 0;
            foreach (var address in _addresses)
            {
                options.Listen(address.Address, address.Port);
            }
        });
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        var app = builder.Build();
        var handler = new ContentRequestHandler(Root, Faults, _counter, _log, stopping.Token);
        app.Run(handler.HandleAsync);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            stopping.Dispose();
            throw;
        }

        // Port 0 becomes the port the system chose; keep it so listening again uses the same one.
        var bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses
            .Select(a => new Uri(a).Port)
            .ToList();
        for (var i = 0; i < _addresses.Count && i < bound.Count; i++)
        {
            _addresses[i] = _addresses[i] with { Port = bound[i] };
        }
        BaseUrl = _addresses[0].BaseUrl();
        _app = app;
        _stopping = stopping;
    }

    private async Task StopAppAsync(CancellationToken cancellationToken)
    {
        if (_app is not { } app)
        {
            return;
        }
        _app = null;
        // Stalled responses wait on this token; release them first so the shutdown does not wait for them.
        await _stopping!.CancelAsync();
        try
        {
            await app.StopAsync(cancellationToken);
        }
        finally
        {
            await app.DisposeAsync();
            _stopping.Dispose();
            _stopping = null;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
