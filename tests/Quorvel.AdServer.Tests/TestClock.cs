using Microsoft.Extensions.Time.Testing;

namespace Quorvel.AdServer.Tests;

/// <summary>A fake clock that also tells when something starts waiting on it (the exchange's latency),
/// so a test knows a request is in flight without sleeping.</summary>
internal sealed class TestClock : FakeTimeProvider
{
    private readonly SemaphoreSlim _timers = new(0);

    public TestClock() : base(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = base.CreateTimer(callback, state, dueTime, period);
        // One-shot timers are waits (Task.Delay); periodic ones are the server's own (the refusal counts).
        if (period == Timeout.InfiniteTimeSpan) _timers.Release();
        return timer;
    }

    /// <summary>Waits (against a real deadline) until one more timer has been made on this clock.</summary>
    public async Task WaitForTimerAsync()
    {
        if (!await _timers.WaitAsync(TimeSpan.FromSeconds(30))) throw new TimeoutException("nothing started waiting on the clock");
    }
}
