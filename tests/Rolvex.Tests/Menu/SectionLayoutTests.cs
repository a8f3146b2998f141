/*
 * Boots the whole game headless, opens the marbles, powers and star road pages in turn, and checks
 * their screen rectangles against the bottom bar and their own headers. The local Check function
 * adds a line to a shared fault list instead of asserting, so one run reports all the layout
 * faults together. The star road is checked again at four star totals, because the total decides
 * where it scrolls to.
 */
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Menu;

/// <summary>The menu's section pages as the booted menu lays them out at 1280x720, read from the UI tree.</summary>
public class SectionLayoutTests
{
    static RectF Rect(Component c) => c.GetComponent<RectTransform>().ScreenRect;
    /// <summary>
    /// Screen Y grows downwards, so the bottom edge is the larger value and running under the bar
    /// means exceeding bar.Y.
    /// </summary>
    static float Bottom(RectF r) => r.Y + r.Height;

    [Fact]
    public void The_pages_end_above_the_bottom_bar_their_views_start_below_the_header_and_the_road_shows_whole_stations()
    {
        using var game = new GameFixture(boot: true);
        game.FramesUntil(() => RolvexMenu.instance != null && MenuBottomBar.instance != null, 2400);
        game.Frames(10);
        var bar = Rect(MenuBottomBar.instance);
        var faults = new List<string>();
        // Needs children named Panel and Header in the page; a null view skips the scroll view
        // checks.
        void Check(Component page, ScrollView view)
        {
            var panel = page.GameObject.FindInChildren("Panel");
            var header = page.GameObject.FindInChildren("Header");
            if (!panel.ActiveInHierarchy) faults.Add($"{page.GameObject.Name} is not on show");
            if (Bottom(panel.GetComponent<RectTransform>().ScreenRect) > bar.Y) faults.Add($"{page.GameObject.Name} runs under the bottom bar");
            if (view != null && (view.Viewport.ScreenRect.Y < Bottom(header.GetComponent<RectTransform>().ScreenRect) - 1f || Bottom(view.Viewport.ScreenRect) > bar.Y))
                faults.Add($"{page.GameObject.Name}'s view runs under its header or the bottom bar");
        }

        MenuBottomBar.instance.OnTabChange(MenuBottomBar.TAB_MARBLES);
        game.Frames(10);
        var marbles = SceneManager.FindFirst<SectionMarble>(includeInactive: true);
        Check(marbles, marbles.scrollRect);
        MenuBottomBar.instance.OnTabChange(MenuBottomBar.TAB_POWERS);
        game.Frames(10);
        Check(SceneManager.FindFirst<SectionPowerups>(includeInactive: true), null);
        MenuBottomBar.instance.OnTabChange(MenuBottomBar.TAB_MAP);
        game.Frames(10);

        // no stars yet the road opens at its bottom, with all at its top, in between at the bar's end
        var road = StarRoadSection.instance;
        road.show();
        foreach (int stars in new[] { 0, 27, 61, 120 })
        {
            Rolvex.Economy.Objectives.SaveTotalStars(stars);
            road.Refresh();
            game.Frames(3);
            Check(road, road.scroll);
            var view = road.scroll.Viewport.ScreenRect;
            foreach (var station in road.stations)
            {
                var r = Rect(station);
                // A station counts as seen when it overlaps the view at all. In a view from 100 to
                // 600, one spanning 50 to 150 is seen but starts above 99, so it is reported as
                // cut.
                bool seen = Bottom(r) > view.Y && r.Y < Bottom(view);
                if (seen && (r.Y < view.Y - 1f || Bottom(r) > Bottom(view) + 1f)) faults.Add($"{stars} stars: station {station.index} is cut by the road's view");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
