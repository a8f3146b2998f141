/*
 * Tests the star road and the marble grid as built on a bare canvas, with no booted menu. Menu
 * loads the shipped marble catalogue and the stored inventory, after which a test sets stars,
 * claimed marbles or the chosen ball and builds the sections from that state. States condenses the
 * road's thirty stations into a short string, so that one comparison covers them all. Claims and
 * selections go through the same click handlers the buttons use, and their effects are read from
 * the inventory, the user's stored data and the section's widgets.
 */
using System.Text;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Dialogs;
using Rolvex.Tests.Progression;
using Xunit;

namespace Rolvex.Tests.Menu;

public class SectionTests
{
    /// <summary>Popups over a menu canvas, the full catalogue and a player who owns the four starters.</summary>
    static PopupHarness Menu()
    {
        var h = new PopupHarness();
        // The catalogue is loaded first, so that the inventory is read with the marbles already
        // known.
        Collectibles.Init(EconomyKit.ReadShipped<JsonDtos.MarbleCollectionDto>("data/collectibles/marbles.json"));
        Inventory.ReadStoredInventory();
        return h;
    }

    /// <summary>Runs of station states: L locked, R ready to claim, C claimed ("R2L28": two ready, then 28 locked).</summary>
    static string States(StarRoadSection road)
    {
        var sb = new StringBuilder();
        char last = ' ';
        int run = 0;
        foreach (var s in road.stations)
        {
            // The locked panel outranks the claim panel, and the two asserts below check that the
            // station's other panels agree with the letter chosen.
            char c = s.lockedPanel.ActiveSelf ? 'L' : s.claimPanel.ActiveSelf ? 'R' : 'C';
            Assert.Equal(c != 'L', s.activeYellow.ActiveSelf);
            Assert.Equal(c == 'C', s.unlockedPanel.ActiveSelf);
            // Closes a run when the letter changes; the run count of 0 keeps the initial blank out
            // of the result. Two R then 28 L writes "R2" at the third station and "L28" after the
            // loop.
            if (c != last && run > 0) { sb.Append(last).Append(run); run = 0; }
            last = c;
            run++;
        }
        return sb.Append(last).Append(run).ToString();
    }

    /// <summary>
    /// Stations open every 4 stars, so 119 stars reach 29 of the 30: with three claimed that reads
    /// C3R26L1. The bar fills as stars over 120 and stops at 1, as the row with 130 shows.
    /// </summary>
    public static TheoryData<int, int[], string, string, float> Roads => new()
    {
        // stars, road marbles claimed, states, stars needed by the first stations, fill
        { 0, new int[0], "L30", "4,8,12", 0f },
        { 3, new int[0], "L30", "4,8,12", 0.025f },
        { 4, new int[0], "R1L29", "4,8,12", 4 / 120f },
        { 8, new[] { 0 }, "C1R1L28", "4,8,12", 8 / 120f },
        { 119, new[] { 0, 1, 2 }, "C3R26L1", "4,8,12", 119 / 120f },
        { 120, new int[0], "R30", "4,8,12", 1f },
        { 130, new[] { 29 }, "R29C1", "4,8,12", 1f },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void TheStarRoadShowsEachStationLockedReadyOrClaimedAndFillsToTheStars(int stars, int[] claimed, string states, string needs, float fill)
    {
        using var h = Menu();
        Objectives.SaveTotalStars(stars);
        foreach (int k in claimed)
        {
            // A marble is put among those ready to collect before it is collected, as a claim on
            // the road would find it.
            Inventory.ReadyToCollectMarbles.Add(Collectibles.StarRoadMarbles[k]);
            Inventory.CollectMarble(Collectibles.StarRoadMarbles[k]);
        }
        var road = StarRoadSection.Build(Ui.Canvas());
        road.show();
        Assert.Equal(states, States(road));
        Assert.Equal(needs, string.Join(",", road.stations.Take(3).Select(s => s.number.Text)));
        Assert.Equal(stars.ToString(), road.totalStars.Text);
        // The bar's top runs from -ROAD_LENGTH with no stars to 0 when full.
        Assert.Equal((1f - fill) * -StarRoadSection.ROAD_LENGTH, road.barTop, 2);
        var ready = road.stations.Where(s => s.claimPanel.ActiveSelf).ToList();
        foreach (var s in road.stations.Where(s => !s.lockedPanel.ActiveSelf))
            Assert.Equal(Collectibles.StarRoadMarbles[s.index].id, s.claimBall.getUVPosition());
        // Skipped when the first ready station is one of the last three. With station 3 as the
        // first ready one, the scroll position must be below 1 - 1/30, about 0.967.
        if (ready.Count > 0 && ready[0].index < road.stations.Length - 3)
            Assert.True(road.scrollPosition < 1f - (ready[0].index - 2) / 30f, "the road opens near the first marble to claim");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClaimingAStarRoadMarbleCollectsItWhicheverMarbleThePlayerKeeps(bool select)
    {
        using var h = Menu();
        // Nine stars open stations 0 and 1, which need 4 and 8, so claiming the second leaves
        // R1C1L28.
        Objectives.SaveTotalStars(9);
        var canvas = Ui.Canvas();
        var marbles = SectionMarble.Build(canvas);
        var road = StarRoadSection.Build(canvas);
        road.show();
        road.stations[1].ClaimButtonClick();
        Assert.False(road.IsVisible());
        var popup = h.Shown<PopupNewMarbleUnlocked>();
        var marble = Collectibles.StarRoadMarbles[1];
        Assert.Equal((marble.name, marble.id), (popup.marbleName.Text, popup.marble.getUVPosition()));
        if (select) popup.SelectMarbleClick(); else popup.ContinueClick();
        h.Settle();
        Assert.Contains(marble, Inventory.CollectedMarbles);
        Assert.Equal(select ? marble.id : 0, User.ReadBallPlayer());
        // Selecting the marble clears its new mark, while continuing leaves the mark and the
        // player's ball 0.
        Assert.Equal(!select, User.ReadMarblesNotifications().Contains(marble.id.ToString()));
        // The four starters fill slots 0 to 3, so the new marble must appear in the fifth.
        Assert.Equal(marble.name, marbles.texts[4].Text);
        road.show();
        Assert.Equal("R1C1L28", States(road));
    }

    [Fact]
    public void TheMarbleGridFillsCollectedSlotsInOrderAndIgnoresTapsOnEmptyOnes()
    {
        using var h = Menu();
        // Leaves marbles 0, 1 and 2, so that marble 40 takes the fourth slot and shows that slots
        // follow collection order, not marble id.
        Inventory.CollectedMarbles.RemoveAt(3);
        var extra = Collectibles.FindMarble(40);
        Inventory.ReadyToCollectMarbles.Add(extra);
        Inventory.CollectMarble(extra);
        User.SetBallPlayer(1);
        var section = SectionMarble.Build(Ui.Canvas());
        section.GameObject.SetActive(true);
        h.Game.Frames(1);

        var names = new[] { Collectibles.FindMarble(0).name, Collectibles.FindMarble(1).name, Collectibles.FindMarble(2).name, extra.name };
        Assert.Equal(names.Concat(Enumerable.Repeat("- - -", SectionMarble.SLOTS - 4)), section.texts.Select(t => t.Text));
        Assert.Equal(new[] { 0, 1, 2, 40 }, section.balls.Take(4).Select(b => b.getUVPosition()));
        Assert.All(section.balls.Skip(4), Assert.Null);
        ColorF Look(int slot) => section.marbles[slot].GetComponent<Image>().Color;
        Assert.Equal((section.availableSlot, section.selectedSlot, section.disabledSlot), (Look(0), Look(1), Look(4)));
        bool Dot(int slot) => section.marbles[slot].FindInChildren("notification").ActiveSelf;
        Assert.Equal((false, true, false), (Dot(0), Dot(3), Dot(4)));

        // Slot 10 holds no marble, so the player's ball stays 1 and the slot keeps its disabled
        // colour.
        section.SelectMarble(section.marbles[10].GetComponent<UIOptionButton>());
        Assert.Equal((1, section.disabledSlot), (User.ReadBallPlayer(), Look(10)));

        section.SelectMarble(section.marbles[3].GetComponent<UIOptionButton>());
        Assert.Equal((40, false, section.selectedSlot, section.availableSlot), (User.ReadBallPlayer(), Dot(3), Look(3), Look(1)));
        // A full redraw must not bring the cleared mark back.
        section.UpdateMarbles();
        Assert.False(Dot(3));
    }
}
