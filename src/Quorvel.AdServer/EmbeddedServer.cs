using System.Net;
using System.Net.Sockets;

namespace Quorvel.AdServer;

/// <summary>
/// The makers' servers inside another process (the app, tests): plain HTTP on 127.0.0.1 on a free
/// port, SQLite in the given data folder, the data folder's own report key.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable, IDisposable
{
    private WebApplication? _app;
    private readonly Socket? _listener;
    private readonly ServerOptions? _options;
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _starting;
    private int _stopped;
    private readonly object _stopGate = new();
    private Task? _appStop;

    private EmbeddedServer(WebApplication app, Uri baseAddress, string reportKey)
    {
        _app = app;
        BaseAddress = baseAddress;
        ReportKey = reportKey;
        _started.TrySetResult();
    }

    private EmbeddedServer(Socket listener, ServerOptions options, Uri baseAddress, string reportKey)
    {
        _listener = listener;
        _options = options;
        BaseAddress = baseAddress;
        ReportKey = reportKey;
    }

    /// <summary>Completes once the server answers (at once for one made by <see cref="StartAsync(ServerOptions, CancellationToken)"/>); fails when it could not start.</summary>
    public Task Started => _started.Task;

    /// <summary>
    /// Takes a free port on 127.0.0.1 now and serves on it from <see cref="StartAsync()"/>: its address and key are
    /// known at once, and a request that comes in between waits in the socket's queue instead of being refused.
    /// Only for the SQLite store, whose key lives in the data folder.
    /// </summary>
    public static EmbeddedServer Bind(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Binding ahead needs a Unix socket descriptor.");
        Directory.CreateDirectory(options.DataDir);
        var key = options.ReportKey ?? Storage.ReportKeyStore.FromDataFolder(options.DataDir);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        return new EmbeddedServer(socket, options with { ReportKey = key }, new Uri("http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture)), key);
    }

    /// <summary>Starts serving on the port taken by <see cref="Bind"/>; the queued requests are answered then.</summary>
    public async Task StartAsync()
    {
        if (_listener is null || _options is null || Interlocked.Exchange(ref _starting, 1) != 0) { await Started; return; }
        try
        {
            if (Volatile.Read(ref _stopped) != 0) throw new ObjectDisposedException(nameof(EmbeddedServer));
            // Kestrel serves on the descriptor without owning it: the socket is closed here once the server stops.
            var handle = (ulong)_listener.SafeHandle.DangerousGetHandle();
            var app = await AdServerHost.BuildAsync(_options with { Urls = [], ListenHandle = handle, CertificatePath = null });
            try
            {
                await app.StartAsync();
            }
            catch
            {
                await app.DisposeAsync();
                throw;
            }
            _app = app;
            _started.TrySetResult();
        }
        catch (Exception e)
        {
            // Queued requests are refused rather than left waiting when the server did not start.
            _listener.Dispose();
            _started.TrySetException(e);
            throw;
        }
        if (Volatile.Read(ref _stopped) != 0) await StopAppAsync(default);
    }

    /// <summary>Origin of every endpoint and page, for example http://127.0.0.1:41234 (no trailing slash in its text).</summary>
    public Uri BaseAddress { get; }

    /// <summary>Opens the report page and the exchange's settings (header <c>X-Quorvel-Key</c>).</summary>
    public string ReportKey { get; }

    /// <summary><see cref="BaseAddress"/> as the app's settings take it.</summary>
    public string Origin => BaseAddress.GetLeftPart(UriPartial.Authority);

    public static Task<EmbeddedServer> StartAsync(string dataDir, CancellationToken ct = default) =>
        StartAsync(new ServerOptions { DataDir = dataDir, RateLimitPerSecond = 0 }, ct);

    /// <summary>Starts with these options; their addresses are replaced by 127.0.0.1 on a free port.</summary>
    public static async Task<EmbeddedServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        var app = await AdServerHost.BuildAsync(options with { Urls = ["http://127.0.0.1:0"], CertificatePath = null }, ct);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = new Uri(app.Urls.First());
        var key = app.Services.GetService(typeof(ReportKey)) as ReportKey ?? throw new InvalidOperationException("no report key");
        return new EmbeddedServer(app, address, key.Value);
    }

    /// <summary>Stops taking connections and lets the requests in flight finish (up to the shutdown timeout).</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        if (_app is null)
        {
            // Never started: nothing but the socket to let go of.
            if (Volatile.Read(ref _starting) == 0) { _listener?.Dispose(); return; }
            // A start under way: wait for it, so nothing of the server is still writing once the stop returns.
            try { await Started.WaitAsync(ct); }
            catch (Exception) when (!Started.IsCompletedSuccessfully) { return; }
        }
        await StopAppAsync(ct);
    }

    // The start and the stop may both ask; both wait for the one stop.
    private Task StopAppAsync(CancellationToken ct)
    {
        lock (_stopGate) return _appStop ??= StopAppCoreAsync(ct);
    }

    private async Task StopAppCoreAsync(CancellationToken ct)
    {
        if (Interlocked.Exchange(ref _app, null) is not { } app) return;
        await app.StopAsync(ct);
        await app.DisposeAsync();
        _listener?.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => StopAsync().GetAwaiter().GetResult();
}
