/*
 * Pins down what callers of RenderWorkers.For rely on: complete runs, exceptions passed on, and
 * nested calls.
 */
namespace Quorvel.Synth.Tests;

public sealed class RenderWorkersTests
{
    [Fact]
    public void Every_item_runs_exactly_once_even_from_many_callers_at_once()
    {
        // One row per caller, so an item run twice or lost shows up in its own cell.
        var counts = new int[16, 64];
        Parallel.For(0, 16, caller => RenderWorkers.For(64, i => Interlocked.Increment(ref counts[caller, i])));
        Assert.All(counts.Cast<int>(), c => Assert.Equal(1, c));
    }

    [Fact]
    public void A_failing_item_fails_the_call_after_the_others_have_run()
    {
        int ran = 0;
        var e = Assert.Throws<InvalidOperationException>(() => RenderWorkers.For(8, i =>
        {
            // Counted before the throw, so the failing item is among the 8.
            Interlocked.Increment(ref ran);
            if (i == 3)
            {
                throw new InvalidOperationException("item 3");
            }
        }));
        Assert.Equal("item 3", e.Message);
        Assert.Equal(8, ran);
    }

    [Fact]
    public void A_call_from_inside_an_item_completes()
    {
        int inner = 0;
        // Would hang if outer items held every worker while waiting for their inner ones.
        RenderWorkers.For(4, _ => RenderWorkers.For(4, _ => Interlocked.Increment(ref inner)));
        Assert.Equal(16, inner);
    }
}
