using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Physics;

public class GatherCrewTests
{
    /// <summary>Opens a call for count items and takers, lets the first `come` takers after the stepping thread work on it on
    /// threads of their own, and joins it; how often each item was done and how many each taker did.</summary>
    static (int[] hits, int[] done) Share(int count, int takers, int come)
    {
        var hits = new int[count];
        var done = new int[come + 1];
        var call = new GatherCrew.Call();
        call.Open(count, i => Interlocked.Increment(ref hits[i]), takers);
        var threads = Enumerable.Range(1, come).Select(t => new Thread(() => done[t] = call.Run(t))).ToList();
        threads.ForEach(t => t.Start());
        try { done[0] = call.Join(); }
        finally { threads.ForEach(t => t.Join()); }
        return (hits, done);
    }

    [Theory]
    [InlineData(100, 7, 6)] // every helper comes
    [InlineData(100, 7, 0)] // none comes: the stepping thread does their ranges
    [InlineData(100, 7, 2)]
    [InlineData(101, 7, 9)] // more threads than takers: the extra ones only take from the others
    [InlineData(3, 7, 6)] // fewer items than takers: some ranges are empty
    [InlineData(0, 4, 3)]
    public void Every_item_is_done_once_whoever_comes(int count, int takers, int come)
    {
        var (hits, done) = Share(count, takers, come);
        Assert.All(hits, h => Assert.Equal(1, h));
        Assert.Equal(count, done.Sum());
    }

    [Fact]
    public void A_taker_alone_starts_with_its_own_range_of_items()
    {
        for (int taker = 0; taker < 4; taker++)
        {
            var order = new List<int>();
            var call = new GatherCrew.Call();
            call.Open(40, order.Add, 4);
            Assert.Equal(40, call.Run(taker));
            Assert.Equal(Enumerable.Range(10 * taker, 10), order.Take(10));
            Assert.Equal(Enumerable.Range(0, 40), order.Order());
        }
    }

    [Fact]
    public void An_item_that_throws_is_rethrown_by_the_join_once_every_other_item_is_done()
    {
        var hits = Array.Empty<int>();
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            var call = new GatherCrew.Call();
            hits = new int[60];
            call.Open(60, i =>
            {
                Interlocked.Increment(ref hits[i]);
                if (i == 37) throw new InvalidOperationException("item 37");
            }, 4);
            var helper = new Thread(() => call.Run(2));
            helper.Start();
            try { call.Join(); }
            finally { helper.Join(); }
        });
        Assert.Equal("item 37", e.Message);
        Assert.All(hits, h => Assert.Equal(1, h));
    }
}
