/*
 * Checks which element receives a pointer press and when that becomes a click. Most tests build a
 * small canvas, pass pointer positions and held states straight to EventSystem.Process, and
 * compare click counters; one goes through Input and EngineLoop.Frame instead. On the 1920x1080
 * screen one canvas unit is one pixel, so the offsets from Centre can be read as pixels.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.UI;

public class EventSystemTests : EngineTest
{
    static readonly Vector2 Centre = new(960, 540);

    /// <summary>
    /// A click needs two calls, since the event system acts on the change from held to released.
    /// </summary>
    static void Tap(Vector2 p)
    {
        EventSystem.Process(p, true);
        EventSystem.Process(p, false);
    }

    /// <summary>
    /// The returned function reads the captured counter at the time it is called, so one tuple
    /// serves for checks after several taps.
    /// </summary>
    static (Button button, Func<int> clicks) CountedButton(Component parent, string name, float w = 400, float h = 200)
    {
        int n = 0;
        var b = Ui.Button(parent, name, name, w, h, () => n++);
        return (b, () => n);
    }

    [Fact]
    public void TopmostOfTwoOverlappingButtonsGetsTheClick()
    {
        var canvas = Ui.Canvas();
        var (a, aClicks) = CountedButton(canvas, "A");
        var (b, bClicks) = CountedButton(canvas, "B");
        // A spans x 760 to 1160 and B now 860 to 1260. The taps at x = 1010 hit both, so sibling
        // order decides, and x = 810 hits A alone.
        b.GetComponent<RectTransform>().At(100, 0);

        Tap(Centre + new Vector2(50, 0));
        Assert.Equal((0, 1), (aClicks(), bClicks()));

        a.Transform.SetAsLastSibling();
        Tap(Centre + new Vector2(50, 0));
        Assert.Equal((1, 1), (aClicks(), bClicks()));

        // only A covers this point
        Tap(Centre - new Vector2(150, 0));
        Assert.Equal((2, 1), (aClicks(), bClicks()));
    }

    [Fact]
    public void HigherSortOrderCanvasIsHitFirstWhateverTheSceneOrder()
    {
        var top = Ui.Canvas("Top", sortOrder: 5);
        var bottom = Ui.Canvas("Bottom", sortOrder: 0);
        var (_, topClicks) = CountedButton(top, "T");
        var (_, bottomClicks) = CountedButton(bottom, "B");

        Tap(Centre);
        Assert.Equal((1, 0), (topClicks(), bottomClicks()));

        // Raising the order on a live canvas must change the next hit; Bottom goes from 0 to 10
        // and passes Top's 5.
        bottom.SortOrder = 10;
        Tap(Centre);
        Assert.Equal((1, 1), (topClicks(), bottomClicks()));
    }

    [Fact]
    public void ModalBackdropBlocksTheButtonBelowAndReportsTaps()
    {
        var canvas = Ui.Canvas();
        var (_, belowClicks) = CountedButton(canvas, "Below", 1000, 600);
        var popup = Ui.Node(canvas, "Popup");
        int taps = 0;
        Ui.Backdrop(popup, () => taps++);
        var (_, okClicks) = CountedButton(popup, "Ok", 200, 100);

        // x = 1260 lies within Below (460 to 1460) but outside Ok (860 to 1060), so only the
        // backdrop can take the tap.
        Tap(Centre + new Vector2(300, 0));
        Assert.Equal((0, 1, 0), (belowClicks(), taps, okClicks()));

        Tap(Centre);
        Assert.Equal((0, 1, 1), (belowClicks(), taps, okClicks()));

        // Deactivating the popup must take its backdrop out of hit testing too.
        popup.GameObject.SetActive(false);
        Tap(Centre + new Vector2(300, 0));
        Assert.Equal(1, belowClicks());
    }

    [Fact]
    public void DownExitAndUpOnAButtonGiveNoClick()
    {
        var canvas = Ui.Canvas();
        var (button, clicks) = CountedButton(canvas, "A");
        var outside = Centre + new Vector2(600, 0);

        EventSystem.Process(Centre, true);
        Assert.True(button.IsPressed);
        // Leaving with the pointer still held cancels the press for good: coming back and
        // releasing inside must not revive it.
        EventSystem.Process(outside, true);
        Assert.False(button.IsPressed);
        EventSystem.Process(Centre, true);
        EventSystem.Process(Centre, false);
        Assert.Equal(0, clicks());

        // released elsewhere after a press inside: no click either
        EventSystem.Process(Centre, true);
        EventSystem.Process(outside, false);
        Assert.Equal(0, clicks());

        Tap(Centre);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void PressedSpriteIsShownWhileHeld()
    {
        var canvas = Ui.Canvas();
        var tex = new Texture("t", 4, 4);
        // Both sprites share a texture, so the test tells them apart by reference.
        Sprite up = new(tex), down = new(tex, new RectF(0, 0, 2, 2));
        var button = Ui.Button(canvas, "A", null, 200, 100, sprite: up);
        button.PressedSprite = down;
        var image = button.GetComponent<Image>();

        EventSystem.Process(Centre, true);
        Assert.Same(down, image.Sprite);
        EventSystem.Process(Centre, false);
        Assert.Same(up, image.Sprite);
    }

    [Fact]
    public void EachFrameReadsThePointerFromInput()
    {
        var canvas = Ui.Canvas();
        var (_, clicks) = CountedButton(canvas, "A");
        var pointer = new ScriptedInputSource { PointerPosition = Centre };
        Input.Source = pointer;

        // A frame with the pointer up comes first, so the following one is seen as a new press.
        EngineLoop.Frame(1 / 60f);
        pointer.PointerDown = true;
        EngineLoop.Frame(1 / 60f);
        Assert.Equal(0, clicks());
        pointer.PointerDown = false;
        EngineLoop.Frame(1 / 60f);
        // An extra frame with the pointer still up shows that one release doesn't click twice.
        EngineLoop.Frame(1 / 60f);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void CanvasGroupFlagsStopDeliveryOrLetThePointerThrough()
    {
        var canvas = Ui.Canvas();
        var (_, belowClicks) = CountedButton(canvas, "Below");
        var layer = Ui.Node(canvas, "Layer");
        var group = layer.AddComponent<CanvasGroup>();
        var (_, aboveClicks) = CountedButton(layer, "Above");

        // A group that isn't interactable still catches the pointer, so the tap is swallowed and
        // neither button counts it. Only clearing BlocksRaycasts lets it reach the button below.
        group.Interactable = false;
        Tap(Centre);
        Assert.Equal((0, 0), (belowClicks(), aboveClicks()));

        group.BlocksRaycasts = false;
        Tap(Centre);
        Assert.Equal((1, 0), (belowClicks(), aboveClicks()));
    }

    [Fact]
    public void RotatedElementIsHitByItsShapeNotItsBounds()
    {
        var canvas = Ui.Canvas();
        var (button, clicks) = CountedButton(canvas, "A", 200, 200);
        // Turned by 45 degrees, the square reaches 141.4 along the axes and holds points with |x|
        // + |y| up to that. (90, 90) sums to 180 and misses; (130, 0) hits, although it lies
        // beyond the unrotated half width of 100.
        button.GetComponent<RectTransform>().Rotation = 45f;

        // inside the axis-aligned square, outside the diamond
        Tap(Centre + new Vector2(90, 90));
        Assert.Equal(0, clicks());
        Tap(Centre + new Vector2(130, 0));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void TapTargetsAreTheButtonsATapWouldClickEachWithAPointThatReachesIt()
    {
        var canvas = Ui.Canvas();
        var (covered, _) = CountedButton(canvas, "Covered", 400, 200);
        var (partly, partlyClicks) = CountedButton(canvas, "Partly", 400, 200);
        partly.GetComponent<RectTransform>().At(-600, 0);
        var (greyed, _) = CountedButton(canvas, "Greyed", 200, 100);
        greyed.GetComponent<RectTransform>().At(600, -300);
        greyed.Interactable = false;
        var (frozen, _) = CountedButton(canvas, "Frozen", 200, 100);
        frozen.GetComponent<RectTransform>().At(600, 300);
        frozen.AddComponent<CanvasGroup>().Interactable = false;
        // a panel over the middle of one button, a popup with its backdrop over the other
        Ui.Image(canvas, "Panel", ColorF.White, 200, 200).RectTransform.At(-600, 0);
        var popup = Ui.Node(canvas, "Popup", 600, 400);
        Ui.Backdrop(popup, null).RectTransform.Sized(600, 400);
        var (ok, _) = CountedButton(popup, "Ok", 200, 100);

        var targets = EventSystem.TapTargets();
        // Covered is wholly under the 600x400 popup, and Greyed and Frozen aren't interactable,
        // one by its own flag and one by its group. The backdrop is listed even though its
        // callback is null.
        Assert.Equal(new[] { "Partly", "Backdrop", "Ok" }, targets.Select(t => t.Target.Name));
        Assert.Null(EventSystem.TapTarget(Centre + new Vector2(600, -300)));
        Assert.Equal(ok.GameObject, EventSystem.TapTarget(Centre));

        // the point given for the partly covered button lies beside the panel, and a tap there clicks it
        var at = targets[0].At;
        // The panel hides x 260 to 460 of Partly's 160 to 560, so a usable point is more than 100
        // from the middle at 360.
        Assert.True(MathF.Abs(at.X - (Centre.X - 600)) > 100, at.ToString());
        Tap(at);
        Assert.Equal(1, partlyClicks());
        Assert.DoesNotContain(covered.GameObject, targets.Select(t => t.Target));
    }
}
