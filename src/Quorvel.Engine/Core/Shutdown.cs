using System.Diagnostics;

namespace Quorvel.Engine.Core;

/// <summary>
/// The one way the game ends, whatever asks for it: a signal, the window's close, Ctrl+Q, a script's quit,
/// --exit-after. <see cref="Request"/> (any thread) makes the host's loop stop after the frame; then
/// <see cref="Run"/> (main thread, once, also from <see cref="Game.Dispose"/>) calls every registered stop,
/// the last registered first, each within its time limit, while work posted to the main thread still runs.
/// </summary>
/// <example>
/// A part that owns something outside the process (a child program, a server, temporary files) registers its stop
/// when it starts it, and removes it once it is gone:
/// <code>
/// var stop = game.Shutdown.Register("the web browser", ct => browser.CloseAsync(ct));
/// ...
/// stop.Dispose();
/// </code>
/// </example>
public sealed class Shutdown
{
    /// <summary>Time a stop gets unless it asks for another.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(5);

    /// <summary>Time a stop gets after its token fired to clean up and return.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);

    private readonly Game _game;
    private readonly List<Stop> _stops = new();
    private string? _reason;
    private bool _ran;

    internal Shutdown(Game game) => _game = game;

    /// <summary>What asked for the end first; null while nothing has.</summary>
    public string? Reason => Volatile.Read(ref _reason);

    public bool IsRequested => Reason is not null;

    /// <summary>Asks for the end (any thread). False when it was already asked for.</summary>
    public bool Request(string reason) => Interlocked.CompareExchange(ref _reason, reason, null) is null;

    /// <summary>
    /// Registers a stop (main thread). Its token fires when <paramref name="limit"/> (default
    /// <see cref="DefaultLimit"/>) has passed: the stop should then give up waiting and clean up at once.
    /// </summary>
    /// <returns>Disposing it removes the stop, for a part that ended by itself.</returns>
    public IDisposable Register(string name, Func<CancellationToken, Task> stop, TimeSpan? limit = null)
    {
        ArgumentNullException.ThrowIfNull(stop);
        var entry = new Stop(this, name, stop, limit ?? DefaultLimit);
        if (_ran) entry.Call(_game);
        else _stops.Add(entry);
        return entry;
    }

    /// <summary>Registers a stop that finishes when it returns.</summary>
    public IDisposable Register(string name, Action stop, TimeSpan? limit = null)
    {
        ArgumentNullException.ThrowIfNull(stop);
        return Register(name, _ => { stop(); return Task.CompletedTask; }, limit);
    }

    /// <summary>Names of the stops still registered, in the order they would run.</summary>
    public IReadOnlyList<string> Pending => _stops.AsEnumerable().Reverse().Select(s => s.Name).ToArray();

    /// <summary>Runs every stop (main thread; later calls do nothing). True when each ended in time without an error.</summary>
    public bool Run()
    {
        if (_ran) return true;
        _ran = true;
        Request("the game was ended");
        bool clean = true;
        while (_stops.Count > 0)
        {
            var stop = _stops[^1];
            _stops.RemoveAt(_stops.Count - 1);
            clean &= stop.Call(_game);
        }
        _game.MainThread.Drain();
        return clean;
    }

    private sealed class Stop(Shutdown owner, string name, Func<CancellationToken, Task> stop, TimeSpan limit) : IDisposable
    {
        public string Name { get; } = name;

        public void Dispose() => owner._stops.Remove(this);

        public bool Call(Game game)
        {
            var clock = Stopwatch.StartNew();
            using var cts = new CancellationTokenSource(limit);
            Task task;
            try { task = stop(cts.Token); }
            catch (Exception e)
            {
                game.Log.Error($"Shutdown: stopping {Name} failed: {e.Message}");
                return false;
            }
            // Completions the stop waits for are posted to the main thread: keep running them.
            var deadline = limit + Grace;
            while (!task.IsCompleted && clock.Elapsed < deadline)
            {
                game.MainThread.Drain();
                Thread.Sleep(5);
            }
            if (!task.IsCompleted)
            {
                game.Log.Error($"Shutdown: {Name} did not stop within {deadline.TotalSeconds:0.#} s; going on without it");
                return false;
            }
            if (task.IsFaulted && task.Exception?.GetBaseException() is { } error and not OperationCanceledException)
            {
                game.Log.Error($"Shutdown: stopping {Name} failed: {error.Message}");
                return false;
            }
            game.Log.Debug($"Shutdown: {Name} stopped in {clock.ElapsedMilliseconds} ms");
            return true;
        }
    }
}
