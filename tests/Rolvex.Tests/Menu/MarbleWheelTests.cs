/*
 * Tests the wheel from which a player picks a marble, in two halves. MarbleWheelTests calls the
 * wheel directly to check its seeded draws, the six marbles it offers and the swing to the hidden
 * marble, while MarbleWheelDragTests turns it with a scripted pointer while the choice popup is
 * up. Both build twelve items with an icon each and register the wheel with AssetsManager before
 * initialising it. The random generator is static, so a test that needs a repeatable draw seeds it
 * first.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Race;
using Rolvex.Tests.Dialogs;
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

    /// <summary>
    /// Seeding right before the draws makes the list depend on the seed and the wheel's pool alone.
    /// ToList forces the draws to happen here; left lazy, they would run later and again on each
    /// enumeration.
    /// </summary>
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
        // Sorted, the 79 draws are exactly 0 to 78, which shows both that none repeats and that 79
        // is missing; the next assertion checks that they did not come in plain order.
        Assert.Equal(Enumerable.Range(0, 79), drawn.Order());
        Assert.NotEqual(Enumerable.Range(0, 79), drawn);
        Assert.Empty(wheel.available);

        // The pool is empty and the others are still taken, so giving back 40 leaves it as the one
        // marble the next draw can return.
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
        // For the second pool this leaves 3, 30, 61 and 78, so four draws are made and 9 must not
        // be among them.
        var free = pool.Except(chosen).ToList();
        List<int> Run(int seed)
        {
            // Fresh lists for each run, because drawing changes the wheel's lists; without them
            // the second run would start from what the first left over.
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
        // Six of the twelve items hold different marbles; the remaining six all show the hidden
        // one, id 252.
        Assert.Equal(6, shown.Take(6).Distinct().Count());
        Assert.All(shown.Skip(6), id => Assert.Equal(252, id));
        Assert.InRange(wheel.selected, 0, 2);
        Assert.Equal(player, shown[wheel.selected]);
        // IndexOf gives the first match, so the player's marble does not also appear on an earlier
        // item.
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
        // An id of 0 is read as 252 before the comparison, so either value passes here.
        Assert.Equal((8, false, 252), (wheel.getCurrentIndex(), wheel.selectingMarbles, wheel.getBallID() == 0 ? 252 : wheel.getBallID()));
        wheel.onOutOfBoundary(1);
        game.Frames(60);
        Assert.Equal((5, true), (wheel.getCurrentIndex(), wheel.selectingMarbles));
        // The end it returns to follows the direction of the way back, not the end it left: a
        // return by 1 gave item 5, and after leaving by 1 a return by -1 gives item 0.
        wheel.onOutOfBoundary(1);
        game.Frames(60);
        wheel.onOutOfBoundary(-1);
        game.Frames(60);
        Assert.Equal((0, true), (wheel.getCurrentIndex(), wheel.selectingMarbles));
    }
}

public class MarbleWheelDragTests
{
    /// <summary>The wheel on a canvas with the choice popup up, and the pointer scripted.</summary>
    sealed class Setup : IDisposable
    {
        public readonly PopupHarness Popups = new();
        public readonly ScriptedInputSource Input = new();
        public readonly FrScrollerMarblesSelection Wheel;

        /// <summary>
        /// The least the popup needs to open: it reports ball 0 and ignores the choice, so nothing
        /// but the wheel reacts to a drag.
        /// </summary>
        sealed class Machine : IMarbleChoiceMachine
        {
            public byte getBallID() => 0;
            public void selectBall(bool otherSide) { }
        }

        public Setup()
        {
            // Written in full because the Input field of this class hides the engine's class. The
            // popup harness, a field, has been built by now, so the source is set on its engine.
            Rolvex.Engine.Input.Source = Input;
            Wheel = Ui.Node(Ui.Canvas(), "Wheel").GameObject.AddComponent<FrScrollerMarblesSelection>();
            for (int i = 0; i < 12; i++) MarbleIcons.Make(Ui.Node(Wheel, "Item" + i), "Icon", 100, 0, 0);
            new GameObject("Assets").AddComponent<AssetsManager>().ballsScrollerSelection = Wheel;
            Wheel.initialise();
            Wheel.getNewBalls(true);
            PopupChooseMarble.show(new Machine(), false, null);
            Popups.Settle();
            Rest();
        }

        /// <summary>
        /// Gives the ring 90 frames to snap to an item and fails if it still moves, so an index
        /// read afterwards is final.
        /// </summary>
        public void Rest()
        {
            Popups.Game.Frames(90);
            Assert.False(Wheel.isMoving());
        }

        /// <summary>A left-button drag along x in screen pixels, in steps of 16, held still at its end before the release.</summary>
        public void Drag(float fromX, float toX)
        {
            Input.PointerPosition = new Vector2(fromX, 500);
            Input.PointerDown = true;
            Popups.Game.Frames(1);
            // Going from 900 to 860, the loop visits 884 and stops at 868, which is less than 16
            // away; the line after it then sets exactly 860. Equal ends give a step of 0 and skip
            // the loop.
            float step = MathF.Sign(toX - fromX) * 16f;
            for (float x = fromX + step; MathF.Abs(toX - x) >= 16f; x += step)
            {
                Input.PointerPosition = new Vector2(x, 500);
                Popups.Game.Frames(1);
            }
            Input.PointerPosition = new Vector2(toX, 500);
            // held still before the release, so that the ring does not coast on
            Popups.Game.Frames(30);
            Input.PointerDown = false;
            Popups.Game.Frames(1);
        }

        /// <summary>
        /// SPACING is in canvas units but the pointer moves in screen pixels, so the canvas scale
        /// converts between them.
        /// </summary>
        public float Pixels(float canvasUnits) => canvasUnits * Wheel.GameObject.GetComponentInParent<Canvas>().ScaleFactor;

        public void Dispose() => Popups.Dispose();
    }

    [Fact]
    public void Dragging_left_by_two_spacings_turns_the_ring_two_items_on_and_dragging_back_returns()
    {
        using var s = new Setup();
        Assert.Equal(2, s.Wheel.getCurrentIndex());
        float before = s.Wheel.ringAngle;
        s.Drag(900, 900 - s.Pixels(2 * FrScrollerMarblesSelection.SPACING));
        s.Rest();
        Assert.Equal(4, s.Wheel.getCurrentIndex());
        // Two items are 60 degrees, that is 30 each, as twelve items share the 360 of the ring.
        Assert.Equal(before + 60f, s.Wheel.ringAngle, 1);
        s.Drag(600, 600 + s.Pixels(2 * FrScrollerMarblesSelection.SPACING));
        s.Rest();
        Assert.Equal(2, s.Wheel.getCurrentIndex());
    }

    [Fact]
    public void Dragging_past_the_last_offered_marble_swings_the_ring_to_the_hidden_marble_and_dragging_back_returns_to_it()
    {
        using var s = new Setup();
        // Five spacings on from item 2 would be item 7, past the last offered item 5, so the ring
        // goes to the hidden marble on item 8 instead.
        s.Drag(1200, 1200 - s.Pixels(5 * FrScrollerMarblesSelection.SPACING));
        s.Rest();
        Assert.Equal((8, false), (s.Wheel.getCurrentIndex(), s.Wheel.selectingMarbles));
        Assert.Equal(Ball.QUESTION_MARK_MARBLE_MESHID, s.Wheel.getBallID());
        // Two spacings back from item 8 would be item 6, yet the ring lands on 5, the last offered
        // marble.
        s.Drag(400, 400 + s.Pixels(2 * FrScrollerMarblesSelection.SPACING));
        s.Rest();
        Assert.Equal((5, true), (s.Wheel.getCurrentIndex(), s.Wheel.selectingMarbles));
    }

    [Fact]
    public void Without_the_choice_popup_a_drag_leaves_the_wheel_where_it_is()
    {
        using var s = new Setup();
        // Only the popup is removed; the wheel, its marbles and the pointer stay as before, so the
        // popup alone explains why the drag has no effect.
        Rolvex.Dialogs.Popups.ClearAllPopupsOfType<PopupChooseMarble>();
        s.Popups.Settle();
        s.Drag(900, 900 - s.Pixels(2 * FrScrollerMarblesSelection.SPACING));
        s.Rest();
        Assert.Equal(2, s.Wheel.getCurrentIndex());
    }
}
