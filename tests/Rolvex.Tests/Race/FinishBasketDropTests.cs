using System.Numerics;
using Rolvex.Engine;
using Rolvex.fsm;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>The finish basket after a won race: it holds the finished marbles until the drop opens its bottom.</summary>
public class FinishBasketDropTests
{
    [Fact]
    public void The_drop_opens_the_basket_bottom_and_every_marble_falls_out_and_is_hidden()
    {
        var h = new RaceHarness(3).WithoutPowerups();
        h.Start();
        Assert.True(h.RunUntilFinished(240f), "the race did not finish");
        var basket = Assert.Single(h.Track.allBLocks, b => b.IsFinishBasket());
        var bottom = basket.Transform.Children.Select(c => c.GameObject).First(g => g.CompareTag(DropBallsFromFinishLineAction.SPECIAL_PART_TAG));
        var centre = Vector3.Transform(PieceMeshes.BasketCentre, basket.Transform.LocalToWorld);
        var marbles = h.State.balls_fallingdown.ToList();
        Assert.NotEmpty(marbles);

        // the basket stays solid throughout, so only the switched-off bottom can let the marbles out
        void Frame() { basket.enableCollider(true, false); h.Step(); }

        // held: set free for a second, the finished marbles stay where they came to rest
        for (int i = 0; i < 240; i++) Frame();
        foreach (var m in marbles) m.setKinematic(false);
        for (int i = 0; i < 60; i++) Frame();
        Assert.All(marbles, m => Assert.InRange(Vector3.Distance(m.Transform.Position, centre), 1.07f, 1.17f));
        Assert.True(bottom.ActiveSelf);

        var graph = new FlowGraphBuilder("drop")
            .State("drop", s => s.Do(new DropBallsFromFinishLineAction()).GoTo("done"))
            .State("done")
            .Build();
        graph.Start();
        var lowest = marbles.ToDictionary(m => m, m => m.Transform.Position.Y);
        for (int i = 0; i < 180 && graph.CurrentStateName != "done"; i++)
        {
            graph.Tick(1f / 60f);
            Frame();
            foreach (var m in marbles.Where(m => m.GameObject.ActiveSelf)) lowest[m] = Math.Min(lowest[m], m.Transform.Position.Y);
        }
        Assert.Equal("done", graph.CurrentStateName);
        Assert.False(bottom.ActiveSelf);
        float below = centre.Y - PieceMeshes.BASKET_RADIUS;
        Assert.All(marbles, m =>
        {
            Assert.False(m.GameObject.ActiveSelf, $"marble {m.index} still shown");
            Assert.True(lowest[m] < below, $"marble {m.index} got down to {lowest[m]:0.00}, the basket's bottom is at {below:0.00}");
        });
    }
}
