/*
 * Drives the menu's page carousel on a headless engine, with pointer input taken from a scripted
 * source and motion advanced by stepping frames. The constructor builds a three-page carousel
 * before each test, as xUnit creates a new instance per test, and Dispose ends the engine
 * afterwards. The drag and arrow tests let motion end through Rest and then read the page index,
 * while the first-run test builds carousels of its own and reads the stored preference.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using Xunit;

namespace Rolvex.Tests.MenuTower;

public sealed class ScrollerTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    readonly ScriptedInputSource input = new();
    readonly FrScrollerCarousel carousel;

    public ScrollerTests()
    {
        Input.Source = input;
        var root = new GameObject("Carousel");
        // Stays inactive until the pages, the first item and the stored index are in place, so
        // that activation finds the whole setup.
        root.SetActive(false);
        carousel = root.AddComponent<FrScrollerCarousel>();
        var pages = new GameObject("Pages", root.Transform);
        for (int i = 0; i < 3; i++)
        {
            var item = new GameObject("Page" + i, pages.Transform).AddComponent<FrCarouselItem>();
            if (i == 0) carousel.first = item;
        }
        GamePrefs.SetInt(FrScrollerCarousel.CAROUSEL_INDEX_KEY, 0);
        root.SetActive(true);
    }

    public void Dispose() => engine.Dispose();

    void Rest()
    {
        engine.Frames(120);
        Assert.False(carousel.isMoving());
    }

    [Fact]
    public void A_drag_far_past_the_last_page_brakes_and_comes_to_rest_on_the_last_page()
    {
        Rest();
        input.PointerPosition = new(1600, 500);
        input.PointerDown = true;
        engine.Frames(1);
        // Drags 4000 units left, 100 a frame, with the pointer still held, far more than three
        // pages should follow.
        for (int x = 1600; x >= -2400; x -= 100)
        {
            input.PointerPosition = new(x, 500);
            engine.Frames(1);
        }
        input.PointerDown = false;
        engine.Frames(1);
        Rest();
        Assert.Equal(2u, carousel.getCurrentIndex());
        Assert.Equal(0f, carousel.middleItem.position, 1);
        Assert.Equal(2u, carousel.MAX_INDEX);
    }

    [Fact]
    public void The_arrows_walk_the_pages_and_stop_at_either_end()
    {
        Rest();
        var seen = new List<uint>();
        for (int i = 0; i < 3; i++)
        {
            carousel.OnArrowClick(false);
            Rest();
            seen.Add(carousel.getCurrentIndex());
        }
        carousel.OnArrowClick(true);
        Rest();
        seen.Add(carousel.getCurrentIndex());
        // From page 0, false steps on to 1 and 2, the third click stays at 2, and true steps back
        // to 1.
        Assert.Equal(new uint[] { 1, 2, 2, 1 }, seen);
    }

    [Fact]
    public void A_first_run_stores_the_massive_race_or_the_tower_page_at_once()
    {
        engine.Frames(1);
        foreach (var (draw, page) in new[] { (0.2, FrScrollerCarousel.PAGE_MASSIVE), (0.7, FrScrollerCarousel.PAGE_TOWER) })
        {
            // Without the key the next carousel starts as on a first run, and a page that was not
            // stored would read back as -1 below.
            GamePrefs.DeleteKey(FrScrollerCarousel.CAROUSEL_INDEX_KEY);
            var root = new GameObject("Fresh");
            root.SetActive(false);
            var c = root.AddComponent<FrScrollerCarousel>();
            c.random = () => draw;
            c.first = new GameObject("Page0", root.Transform).AddComponent<FrCarouselItem>();
            new GameObject("Page1", root.Transform).AddComponent<FrCarouselItem>();
            new GameObject("Page2", root.Transform).AddComponent<FrCarouselItem>();
            root.SetActive(true);
            engine.Frames(1);
            Assert.Equal(page, GamePrefs.GetInt(FrScrollerCarousel.CAROUSEL_INDEX_KEY, -1));
        }
    }
}
