using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Menu;

public class MarbleWheelTests
{
    /// <summary>A registered wheel of twelve items, each with a marble icon.</summary>
    static FrScrollerMarblesSelection Wheel()
    {
        var wheel = Ui.Node(Ui.Canvas(), "Wheel").GameObject.AddComponent<FrScrollerMarblesSelection>();
        for (int i = 0; i < 12; i++) MarbleIcons.Make(Ui.Node(wheel, "Item" + i), "Icon", 100, 0, 0);
        new GameObject("Assets").AddComponent<AssetsManager>().ballsScrollerSelection = wheel;
        wheel.initialise();
        return wheel;
    }

    static List<int> Draws(FrScrollerMarblesSelection wheel, int seed, int count)
    {
        Rng.Seed(seed);
        return Enumerable.Range(0, count).Select(_ => wheel.getUVPositionAtRandom()).ToList();
    }

    [Fact]
    public void TheFullPoolHandsOutEveryCollectableMarbleOnceAndNever79()
    {
        using var game = new GameFixture();
        var wheel = Wheel();
        var drawn = Draws(wheel, 5, 79);
        Assert.Equal(Enumerable.Range(0, 79), drawn.Order());
        Assert.NotEqual(Enumerable.Range(0, 79), drawn);
        Assert.Empty(wheel.available);

        wheel.removeChosenBall(40);
        Assert.Equal(40, wheel.getUVPositionAtRandom());
    }

    public static TheoryData<int[], int[]> Pools => new()
    {
        // pool left, chosen already
        { new[] { 17 }, new int[0] },
        { new[] { 3, 9, 30, 61, 78 }, new[] { 9 } },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void ASeededDrawFromAPartPoolRepeatsAndSkipsChosenMarbles(int[] pool, int[] chosen)
    {
        using var game = new GameFixture();
        var wheel = Wheel();
        var free = pool.Except(chosen).ToList();
        List<int> Run(int seed)
        {
            wheel.available = pool.ToList();
            wheel.chosen = chosen.ToList();
            return Draws(wheel, seed, free.Count);
        }
        var first = Run(3);
        Assert.Equal(free.Order(), first.Order());
        Assert.Equal(first, Run(3));
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(7, 2)]
    [InlineData(60, 3)]
    public void NewBallsOfferSixDifferentMarblesWithThePlayersOnItemTwoOrEarlierAndTheHiddenMarbleBeyond(byte player, int seed)
    {
        using var game = new GameFixture();
        User.SetBallPlayer(player);
        var wheel = Wheel();
        Rng.Seed(seed);
        wheel.getNewBalls(true);
        var shown = wheel.ballsObjs.Select(b => b.GameObject.GetComponent<UIBall>().getUVPosition()).ToList();
        Assert.Equal(6, shown.Take(6).Distinct().Count());
        Assert.All(shown.Skip(6), id => Assert.Equal(252, id));
        Assert.InRange(wheel.selected, 0, 2);
        Assert.Equal(player, shown[wheel.selected]);
        Assert.Equal(shown.IndexOf(player), wheel.selected);

        wheel.moveToIndex(wheel.selected);
        Assert.Equal(player, wheel.getBallID());
        wheel.getNewBalls(false);
        Assert.Equal(6, wheel.ballsObjs.Take(6).Select(b => b.GameObject.GetComponent<UIBall>().getUVPosition()).Distinct().Count());
    }

    [Fact]
    public void PullingPastEitherEndSwingsTheRingToTheHiddenMarbleAndBack()
    {
        using var game = new GameFixture();
        var wheel = Wheel();
        wheel.moveToIndex(5);
        wheel.onOutOfBoundary(-1);
        game.Frames(60);
        Assert.Equal((8, false, 252), (wheel.getCurrentIndex(), wheel.selectingMarbles, wheel.getBallID() == 0 ? 252 : wheel.getBallID()));
        wheel.onOutOfBoundary(1);
        game.Frames(60);
        Assert.Equal((5, true), (wheel.getCurrentIndex(), wheel.selectingMarbles));
        wheel.onOutOfBoundary(1);
        game.Frames(60);
        wheel.onOutOfBoundary(-1);
        game.Frames(60);
        Assert.Equal((0, true), (wheel.getCurrentIndex(), wheel.selectingMarbles));
    }
}
