using PuppeteerSharp;

namespace Quorvel.Platform.Web;

/// <summary>
/// The one browser of the run: started in the background on first use, shared by every view, and
/// stopped with the app. Its pages are made by <see cref="WebPageSession"/>.
/// </summary>
public sealed class WebBrowserHost : IDisposable
{
    private readonly WebBrowserOptions _options;
    private readonly object _gate = new();
    private Task<IBrowser>? _browser;
    private ChromiumProcess? _process;
    private IBrowser? _live;
    private bool _stopped;
    private Timer? _memoryProbe;
    private double _peakMB;
    private int _pages;
    private int _useCount;
    private Timer? _unusedStop;

    /// <remarks>Whoever makes a host stops it (the app registers <see cref="Stop"/> with its shutdown).</remarks>
    public WebBrowserHost(WebBrowserOptions options) => _options = options;

    internal WebBrowserOptions Options => _options;

    /// <summary>The browser's process id once it runs, for tests and stats.</summary>
    public int? ProcessId { get { lock (_gate) return _process?.Id; } }

    /// <summary>The browser's profile folder while it runs.</summary>
    public string? ProfileFolder { get { lock (_gate) return _process?.UserDataDir; } }

    public bool IsStarted { get { lock (_gate) return _browser is not null; } }

    /// <summary>The browser, launched on the first call; later calls share it. A browser that went away (crashed) is started again.</summary>
    public Task<IBrowser> BrowserAsync()
    {
        ChromiumProcess? gone = null;
        lock (_gate)
        {
            if (_stopped) return Task.FromException<IBrowser>(new ObjectDisposedException(nameof(WebBrowserHost)));
            if (_browser is { IsCompletedSuccessfully: true } && _live is { IsConnected: false })
            {
                _options.Log?.Invoke("Chromium went away; starting it again");
                gone = _process;
                _process = null;
                _browser = null;
            }
            _browser ??= Task.Run(LaunchAsync);
        }
        // Clearing up the old process may wait for it: never on the caller's (main) thread.
        if (gone is not null) _ = Task.Run(gone.Dispose);
        return _browser;
    }

    private async Task<IBrowser> LaunchAsync()
    {
        var exe = ProgramLocator.Find(_options.ChromiumPath, Environment.GetEnvironmentVariable("PATH"),
            "chromium", "chromium-browser", "google-chrome", "google-chrome-stable")
            ?? throw new FileNotFoundException(MissingMessage);
        var started = DateTime.UtcNow;
        var process = ChromiumProcess.Start(exe, _options.ProfilesFolder);
        lock (_gate)
        {
            if (_stopped) { process.Dispose(); throw new ObjectDisposedException(nameof(WebBrowserHost)); }
            _process = process;
        }
        var transport = new PipeTransport(process.ToBrowser, process.FromBrowser);
        try
        {
            var browser = await Puppeteer.ConnectAsync(new ConnectOptions
            {
                // The address is never dialled: the factory hands over the pipe.
                BrowserWSEndpoint = "ws://127.0.0.1/devtools-pipe",
                TransportFactory = (_, _, _) => Task.FromResult<PuppeteerSharp.Transport.IConnectionTransport>(transport),
                DefaultViewport = null,
                ProtocolTimeout = 30_000,
            }).WaitAsync(_options.StartTimeout).ConfigureAwait(false);
            _options.Log?.Invoke($"Chromium {await browser.GetVersionAsync().ConfigureAwait(false)} started in {(DateTime.UtcNow - started).TotalMilliseconds:0} ms (pid {process.Id})");
            lock (_gate) _live = browser;
            _memoryProbe?.Dispose();
            _memoryProbe = new Timer(_ => SampleMemory(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));
            return browser;
        }
        catch (Exception e)
        {
            var why = string.Join(" | ", process.LastErrorLines.TakeLast(3));
            Stop();
            throw new InvalidOperationException($"Chromium did not come up: {e.Message}{(why.Length > 0 ? " (" + why + ")" : "")}", e);
        }
    }

    /// <summary>A view's page is made (or about to be): the browser is in use.</summary>
    internal void PageOpened()
    {
        lock (_gate)
        {
            _pages++;
            _useCount++;
        }
    }

    /// <summary>A view's page is gone; with none left, the browser stops after <see cref="WebBrowserOptions.StopWhenUnusedFor"/>.</summary>
    internal void PageClosed()
    {
        lock (_gate)
        {
            _pages--;
            if (_pages == 0) ArmUnusedStop();
        }
    }

    private void ArmUnusedStop()
    {
        if (_options.StopWhenUnusedFor is not { } after || _stopped) return;
        int use = _useCount;
        _unusedStop?.Dispose();
        _unusedStop = new Timer(_ => StopIfUnused(use), null, after, Timeout.InfiniteTimeSpan);
    }

    private void StopIfUnused(int use)
    {
        ChromiumProcess? process;
        lock (_gate)
        {
            // A page opened since (even if closed again) started its own wait.
            if (_stopped || _pages > 0 || use != _useCount || _browser is null) return;
            if (!_browser.IsCompleted) { ArmUnusedStop(); return; }
            process = _process;
            _process = null;
            _browser = null;
            _live = null;
        }
        if (process is null) return;
        SampleMemoryOf(process.Id);
        _options.Log?.Invoke($"Chromium stops, no page open for {_options.StopWhenUnusedFor!.Value.TotalSeconds:0} s; it used {PeakMemoryMB:0} MB at most (proportional share of its processes)");
        process.Dispose();
    }

    /// <summary>Memory of the browser and its helper processes now (their proportional share), in MB; 0 when it is not running.</summary>
    public double ResidentMemoryMB()
    {
        int? pid = ProcessId;
        return pid is { } p ? ProcessTreeMemory.ResidentMB(p) : 0;
    }

    /// <summary>The most <see cref="ResidentMemoryMB"/> seen so far (sampled every two seconds).</summary>
    public double PeakMemoryMB => Volatile.Read(ref _peakMB);

    private void SampleMemory()
    {
        var mb = ResidentMemoryMB();
        if (mb > Volatile.Read(ref _peakMB)) Volatile.Write(ref _peakMB, mb);
    }

    /// <summary>What to tell the user when no browser was found.</summary>
    public static string MissingMessage =>
        "Chromium was not found: install it (apt-get install chromium) or give its path with --chromium";

    /// <summary>Ends the browser and its pages; safe to call more than once and from any thread.</summary>
    public void Stop()
    {
        ChromiumProcess? process;
        lock (_gate)
        {
            _stopped = true;
            process = _process;
            _process = null;
        }
        _memoryProbe?.Dispose();
        _unusedStop?.Dispose();
        if (process is null) return;
        SampleMemoryOf(process.Id);
        _options.Log?.Invoke($"Chromium stops; it used {PeakMemoryMB:0} MB at most (proportional share of its processes)");
        process.Dispose();
    }

    private void SampleMemoryOf(int pid)
    {
        var mb = ProcessTreeMemory.ResidentMB(pid);
        if (mb > _peakMB) _peakMB = mb;
    }

    public void Dispose() => Stop();
}
