/*
 * Exercises a game's shutdown path: the order of its stops, their time limits, and the single
 * winning request. Each test registers callbacks that append a name to the _calls list, sets the
 * path going through Run or a host restart, then reads the list, the log or the stored reason.
 * xUnit builds a new instance per test, so the host, its game and the list start fresh.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.Engine.Tests.Core;

public sealed class ShutdownTests : IDisposable
{
    private readonly HeadlessHost _host = new(64, 64);
    private readonly List<string> _calls = new();
    private Game Game => _host.Game;
    private Shutdown Path => Game.Shutdown;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Stops_run_last_registered_first_and_a_stuck_or_failing_one_does_not_keep_the_others_from_running()
    {
        Path.Register("server", () => _calls.Add("server"));
        Path.Register("failing", () => throw new InvalidOperationException("boom"));
        // This delay ignores the stop's token, so the wait for it can end only through the 50 ms
        // limit.
        Path.Register("stuck", async ct => { _calls.Add("stuck"); await Task.Delay(Timeout.Infinite, CancellationToken.None); }, TimeSpan.FromMilliseconds(50));
        var removed = Path.Register("removed", () => _calls.Add("removed"));
        // The name is added after an await, so finding it first in the list shows that Run waits
        // for a stop before it starts the next.
        Path.Register("recorder", async ct => { await Task.Delay(20, CancellationToken.None); _calls.Add("recorder"); });
        removed.Dispose();

        // False because one stop threw and one outlived its limit. A stop that ends soon after its
        // token fires still counts as clean, as the next test shows.
        Assert.False(Path.Run());

        Assert.Equal(["recorder", "stuck", "server"], _calls);
        Assert.Contains(Game.Log.Recent, l => l.IsError && l.Text.Contains("stuck did not stop within"));
        Assert.Contains(Game.Log.Recent, l => l.IsError && l.Text.Contains("stopping failing failed: boom"));
        Assert.True(Path.Run()); // once only
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void A_stop_gets_its_token_at_its_limit_and_main_thread_work_still_runs_while_it_waits()
    {
        bool posted = false;
        Path.Register("recorder", async ct =>
        {
            // A completion the stop relies on arrives through the main-thread queue.
            Game.MainThread.Post(() => posted = true);
            // Nothing but the token can end this delay, so the entry in the list proves it was
            // cancelled.
            try { await Task.Delay(Timeout.Infinite, ct); }
            catch (OperationCanceledException) { _calls.Add("gave up and cleaned"); }
        }, TimeSpan.FromMilliseconds(100));

        Assert.True(Path.Run());

        Assert.True(posted);
        Assert.Equal(["gave up and cleaned"], _calls);
    }

    [Fact]
    public async Task One_request_wins_among_many_threads_and_disposing_the_game_runs_the_stops()
    {
        Path.Register("browser", () => _calls.Add("browser"));
        var won = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => Path.Request("signal " + i))));

        Assert.Single(won, w => w);
        // WhenAll keeps the order of its tasks, so the index of the true result is the number in
        // the winner's text: a win at index 2 means "signal 2".
        Assert.Equal("signal " + Array.IndexOf(won, true), Path.Reason);

        // Run is not called here; the restart alone has to run the registered stop.
        _host.Restart();

        Assert.Equal(["browser"], _calls);
    }
}
