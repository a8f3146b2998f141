/*
 * Checks how the star road and the crown chest derive their answers from the catalogue and the
 * saved totals. Start loads a generated catalogue of ids 0 to 78, then the inventory, then the
 * star total, and the tests query Collectibles, changing totals or claiming marbles in between.
 * Tests about a gap in the catalogue, no catalogue or bad ids leave Start out and set up their own
 * state. Each one opens a GameFixture first.
 */
using Rolvex.Economy;
using Rolvex.Tests.Support;
using Rolvex.Tests.Startup;
using Xunit;
using static Rolvex.Tests.Progression.EconomyKit;

namespace Rolvex.Tests.Progression;

public class CollectiblesTests
{
    static void Start(int stars)
    {
        // The catalogue goes first because the inventory looks up its stored ids in it.
        Collectibles.Init(FullCatalogue());
        Inventory.ReadStoredInventory();
        Objectives.SaveTotalStars(stars);
    }

    /// <summary>
    /// With 5 stars one marble is unlocked, so index 1 is the first locked one, its goal is 8 and
    /// progress is (5 - 4) / 4 = 0.25. From 120 stars on, the 30 marbles are all unlocked: the
    /// index is -1, the goal 0 and progress stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 0f)]
    [InlineData(5, 1, 8, 0.25f)]
    [InlineData(11, 2, 12, 0.75f)]
    [InlineData(116, 29, 120, 0f)]
    [InlineData(120, -1, 0, 1f)]
    [InlineData(500, -1, 0, 1f)]
    public void TheStarRoadUnlocksAMarbleEveryFourStars(int stars, int firstLocked, int goal, float progress)
    {
        using var game = new GameFixture();
        Start(stars);
        Assert.Equal((firstLocked, goal, stars), (Collectibles.GetFirstLockedStarRoadMarbleIndex(), Collectibles.GetStarRoadGoalAmount(), Collectibles.GetStarRoadCurrentAmount()));
        // Progress moves in quarters, which a float holds exactly, so no tolerance is needed.
        Assert.Equal(progress, Collectibles.GetStarRoadProgress());
        Assert.Equal(stars >= 4, Collectibles.IsStarRoadMarbleUnlocked(0));
    }

    [Fact]
    public void UnlockedRoadMarblesAreClaimedInRoadOrder()
    {
        using var game = new GameFixture();
        Start(7);
        Assert.Equal(30, Collectibles.StarRoadMarbles.Count);
        Assert.Equal((0, 22), (Collectibles.GetFirstToClaimStarRoadMarbleIndex(), Collectibles.StarRoadMarbles[0].id));
        Assert.Equal((byte)22, Collectibles.GetStarRoadPreviousUnlockedMarbleUV());

        // CollectMarble turns down a marble that is neither ready nor collected, so it is put on
        // the ready list first.
        Inventory.ReadyToCollectMarbles.Add(Collectibles.StarRoadMarbles[0]);
        Inventory.CollectMarble(Collectibles.StarRoadMarbles[0]);
        Assert.True(Collectibles.IsStarRoadMarbleClaimed(0));
        // 7 stars unlock only index 0, and that one is now claimed; the eighth star below opens
        // index 1.
        Assert.Equal(-1, Collectibles.GetFirstToClaimStarRoadMarbleIndex());
        Objectives.SaveTotalStars(8);
        Assert.Equal((1, 4), (Collectibles.GetFirstToClaimStarRoadMarbleIndex(), Collectibles.StarRoadMarbles[1].id));
        // Index 1 is unlocked but not claimed yet: the previous marble is still 22, and the next
        // locked one is 47, third on the road.
        Assert.Equal(((byte)22, (byte)47), (Collectibles.GetStarRoadPreviousUnlockedMarbleUV(), Collectibles.GetStarRoadNextLockedMarbleUV()));

        Inventory.ReadyToCollectMarbles.Add(Collectibles.StarRoadMarbles[1]);
        Inventory.CollectMarble(Collectibles.StarRoadMarbles[1]);
        Assert.Equal(-1, Collectibles.GetFirstToClaimStarRoadMarbleIndex());
    }

    [Fact]
    public void ARoadMarbleMissingFromTheCatalogueShiftsTheRestDown()
    {
        using var game = new GameFixture();
        // Leaves out id 47, a road marble. The road closes the gap instead of keeping an empty
        // place, so it has 29 entries and id 5 sits at index 2.
        Collectibles.Init(Catalogue(Enumerable.Range(0, 79).Where(id => id != 47)));
        Assert.Equal(29, Collectibles.StarRoadMarbles.Count);
        Assert.Equal(2, Collectibles.StarRoadMarbles.FindIndex(m => m.id == 5));
    }

    [Fact]
    public void WithoutACatalogueTheRoadQueriesAnswerNone()
    {
        using var game = new GameFixture();
        Assert.Equal((-1, -1, 0), (Collectibles.GetFirstLockedStarRoadMarbleIndex(), Collectibles.GetFirstToClaimStarRoadMarbleIndex(), Collectibles.GetStarRoadGoalAmount()));
        Assert.Null(Collectibles.GetCrownChestMarble());
    }

    [Fact]
    public void TheCrownChestFillsToTwentyAndGivesTheFirstMarbleOffTheRoad()
    {
        using var game = new GameFixture();
        Start(0);
        Objectives.SaveTotalCrowns(12);
        // 12 of 20 crowns give 0.6; the 21 below would give 1.05 and are held at 1.
        Assert.Equal((12, 20, 0.6f), (Collectibles.GetCrownChestCurrentAmount(), Collectibles.GetCrownChestGoalAmount(), Collectibles.GetCrownChestProgress()));
        Objectives.SaveTotalCrowns(21);
        Assert.Equal(1f, Collectibles.GetCrownChestProgress());
        Assert.Equal(7, Collectibles.GetCrownChestMarble().id);
    }

    [ExpectsLoggedError("Invalid marble", "the impossible ids are the case")]
    [Fact]
    public void Marbles_with_an_impossible_or_taken_id_are_left_out_with_a_line_each()
    {
        using var game = new GameFixture();
        // 256 and -1 lie just outside the allowed range. The second 5 loses to the first, and Lava
        // at the end shows that refused entries do not stop the loading.
        var items = new[] { (5, "Ruby"), (256, "Too far"), (-1, "Negative"), (5, "Ruby again"), (6, "Lava") }
            .Select(m => new Rolvex.JsonDtos.MarbleItemDto { id = m.Item1, name = m.Item2 }).ToArray();
        Collectibles.Init(new Rolvex.JsonDtos.MarbleCollectionDto { marbles = new Rolvex.JsonDtos.MarbleItemArray { items = items } });
        Assert.Equal(new[] { "Ruby", "Lava" }, Collectibles.MarblesCollection.Select(m => m.name));
        Assert.Contains(game.Lines, l => l.Contains("ERROR: Invalid marble \"Too far\": its id 256 is outside 0 to 255"));
        Assert.Contains(game.Lines, l => l.Contains("ERROR: Invalid marble \"Negative\": its id -1 is outside 0 to 255"));
        Assert.Contains(game.Lines, l => l.Contains("ERROR: Invalid marble \"Ruby again\": its id 5 is already taken"));
    }
}
