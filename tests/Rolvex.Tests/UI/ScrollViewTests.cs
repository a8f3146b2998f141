/*
 * Tests scrolling and clicking in a list by feeding pointer states to the event system. List
 * builds a fresh scroll view with one clickable row, Drag plays a whole press, move and release,
 * and the tests read the content's anchored position. That position runs from 0 at the top down to
 * 300 - 1000 = -700.
 */
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.UI;

public class ScrollViewTests : EngineTest
{
    // viewport 400x300 centred: screen x 760..1160, y 390..690; content 1000 high hanging from its top
    static (ScrollView scroll, Func<int> clicks) List()
    {
        var canvas = Ui.Canvas();
        var scroll = Ui.ScrollView(canvas, "List", 400, 300);
        scroll.Content.SizeDelta = new Vector2(0, 1000);
        int n = 0;
        var row = Ui.Button(scroll.Content, "Row", "row", 400, 100, () => n++).GetComponent<RectTransform>();
        // Anchored and pivoted at its top edge, the 100 high row covers screen y 390..490, so a
        // press at 430 hits it.
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0.5f, 0f);
        return (scroll, () => n);
    }

    static void Drag(Vector2 from, Vector2 to)
    {
        EventSystem.Process(from, true);
        // Moves in quarters, the last one landing on the end point before the release there.
        for (int i = 1; i <= 4; i++) EventSystem.Process(Vector2.Lerp(from, to, i / 4f), true);
        EventSystem.Process(to, false);
    }

    [Fact]
    public void DraggingMovesTheContentWithinItsBoundsAndCancelsTheClick()
    {
        var (scroll, clicks) = List();
        Drag(new Vector2(960, 430), new Vector2(960, 130));
        Assert.Equal(-300f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0, clicks());

        // From -300 another -600 would give -900, which stops at -700.
        Drag(new Vector2(960, 600), new Vector2(960, 0));
        Assert.Equal(-700f, scroll.Content.AnchoredPosition.Y, 3);

        // -700 + 800 = 100 is past the top and stops at 0.
        Drag(new Vector2(960, 395), new Vector2(960, 1195));
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void WheelScrollsAndAShortTapStillClicksARow()
    {
        var (scroll, clicks) = List();
        // One wheel unit moves 80, so -2 gives -160, and 5 back would reach 240 but stops at 0.
        EventSystem.Process(new Vector2(960, 600), false, wheel: -2f);
        Assert.Equal(-160f, scroll.Content.AnchoredPosition.Y, 3);
        EventSystem.Process(new Vector2(960, 600), false, wheel: 5f);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);

        EventSystem.Process(new Vector2(960, 430), true);
        // A slip of about 4.5 units must still count as a tap.
        EventSystem.Process(new Vector2(962, 434), true);
        EventSystem.Process(new Vector2(962, 434), false);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void ContentSmallerThanTheViewportSitsAtTheTop()
    {
        var (scroll, _) = List();
        scroll.Content.SizeDelta = new Vector2(0, 200);
        scroll.Content.AnchoredPosition = new Vector2(0, 50);
        // Here 300 - 200 = 100 is above 0, so the lower limit must not push the short content
        // down.
        scroll.Clamp();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
    }
}
