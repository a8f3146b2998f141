using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public class AheadTests
{
    [Fact]
    public void A_value_made_ahead_is_handed_over_once_and_made_once()
    {
        var ahead = new Ahead<object>();
        Assert.Null(ahead.Take());
        int made = 0;
        var gate = new ManualResetEventSlim();
        ahead.Start(() => { gate.Wait(); Interlocked.Increment(ref made); return new object(); });
        // a second start while the first is being made (or waits to be taken) changes nothing
        ahead.Start(() => { Interlocked.Increment(ref made); return "second"; });
        gate.Set();
        var first = ahead.Take();
        Assert.NotNull(first);
        Assert.IsNotType<string>(first);
        Assert.Equal(1, made);
        // taken: the owner makes its own from now on, until another start
        Assert.Null(ahead.Take());
        ahead.Start(() => "again");
        Assert.Equal("again", ahead.Take());
    }

    [Fact]
    public void A_maker_that_fails_hands_over_nothing_so_the_owner_makes_its_own()
    {
        var ahead = new Ahead<string>();
        ahead.Start(() => throw new IOException("disk gone"));
        Assert.Null(ahead.Take());
        Assert.Null(ahead.Take());
        // a maker that made none hands none over as made (the owner does not make it again), unlike a failed one
        ahead.Start(() => null);
        Assert.True(ahead.TryTake(out var none));
        Assert.Null(none);
        ahead.Start(() => throw new IOException("disk gone"));
        Assert.False(ahead.TryTake(out _));
    }

    [Fact]
    public async Task Jobs_run_ahead_are_taken_in_their_order_and_all_run()
    {
        var started = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var jobs = Enumerable.Range(0, 40).Select(i => (Action)(() => started.Enqueue(i))).ToList();
        await Ahead.Run(jobs, 1);
        Assert.Equal(Enumerable.Range(0, 40), started);
        // on several workers every job runs once
        started.Clear();
        await Ahead.Run(jobs, 4);
        Assert.Equal(Enumerable.Range(0, 40), started.Order());
    }
}
