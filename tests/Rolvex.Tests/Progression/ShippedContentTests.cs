/*
 * Checks the shipped objectives and marbles against the rules of the game. The data is read with
 * ReadShipped and loaded through the same Init calls the game classes offer, so a bad record fails
 * here. The counts are exact, so adding or removing an objective, a target kind or a marble means
 * changing the numbers in these tests too.
 */
using Rolvex.Economy;
using Rolvex.JsonDtos;
using Rolvex.Tests.Startup;
using Xunit;
using static Rolvex.Tests.Progression.EconomyKit;

namespace Rolvex.Tests.Progression;

public class ShippedContentTests
{
    /// <summary>The last unlocked level from which each power-up kind can be owned; the others are owned from the start.</summary>
    static readonly Dictionary<string, int> unlockLevel = new()
    {
        ["DECOY"] = 3, ["BRICK_WALL"] = 7, ["RAM"] = 12, ["GHOST"] = 16, ["BOMB"] = 22, ["SHOCKWAVE"] = 26, ["EMP"] = 32, ["SHIELD"] = 36,
    };

    /// <summary>
    /// Together with unlockLevel this must name every power-up the objectives use, since a name
    /// found in neither fails the test.
    /// </summary>
    static readonly string[] ownedFromTheStart = { "SPEED", "SHRINK", "JUMP", "BRAKE" };

    [Fact]
    public void EveryLevelHasThreeValidObjectivesNamingOnlyOwnedPowerups()
    {
        using var game = new GameFixture();
        var file = ReadShipped<ObjectivesDto>("data/objectives/level_objectives.json");
        Objectives.Init(file);

        var records = file.objectives.objectives;
        // Three objectives for each of the 40 levels.
        Assert.Equal(120, records.Length);
        for (int level = 1; level <= 40; level++)
        {
            var objectives = Objectives.GetObjectivesForLevel(level);
            Assert.Equal(new[] { 1, 2, 3 }, objectives.Select(o => o.index));
            // A description that still contains "template_" would show the player a raw template
            // name.
            Assert.All(objectives, o => Assert.DoesNotContain("template_", o.description));
            Assert.All(objectives, o => Assert.NotEmpty(o.targets));
        }
        Assert.Equal(13, records.SelectMany(r => r.targets.targets).Select(t => t.name).Distinct().Count());

        foreach (var record in records)
            foreach (var target in record.targets.targets)
                foreach (var name in (target.powerups.powerups ?? []).Append(target.powerup).Where(n => !string.IsNullOrEmpty(n)))
                {
                    Assert.True(ownedFromTheStart.Contains(name) || unlockLevel.ContainsKey(name), name);
                    // A power-up owned from the start is not in the dictionary and gives 0, so it
                    // passes at any level. RAM gives 12 and fails in an objective of level 11 or
                    // lower.
                    Assert.True(unlockLevel.GetValueOrDefault(name) <= record.level, $"{name} at level {record.level}");
                }
    }

    // level, kinds allowed, index of the objective
    [Theory]
    [InlineData(6, 1, 2)]
    [InlineData(13, 2, 3)]
    [InlineData(28, 2, 3)]
    public void AnOnlySomePowersObjectiveCountsTheKindsWhenTheLevelIsCompleted(int level, int kinds, int index)
    {
        using var game = new GameFixture();
        var file = ReadShipped<ObjectivesDto>("data/objectives/level_objectives.json");
        var fired = new[] { PowerupType.SPEED, PowerupType.JUMP, PowerupType.SHRINK };
        // Plays the level once at the limit and once over it. For level 6 that is one kind, which
        // completes the objective, then two kinds, which must not.
        foreach (int used in new[] { kinds, kinds + 1 })
        {
            Objectives.Init(file); // a first play: the level-completed part is kept over later plays
            Rolvex.Economy.Progression.ActiveLevel = level;
            Objectives.ClearLevelProgress();
            Objectives.StartActiveLevelObjectives(null);
            var objective = Objectives.GetActiveLevelObjectives().Single(o => o.index == index);
            Assert.StartsWith("Win the level using only", objective.description);
            // Fires a different kind in each race, so the number of kinds equals the number of
            // uses.
            for (int k = 0; k < used; k++) Objectives.UpdateTarget(TargetType.USE_POWER_IN_TRACK, k, (long)fired[k]);
            // Staying within the limit is not enough by itself, because a later race could still
            // break it. The objective may complete only with the level.
            Assert.False(objective.IsCompleted, "completed before the level was");
            Objectives.UpdateTarget(TargetType.COMPLETE_LEVEL, level, 1);
            Assert.Equal(used == kinds, objective.IsCompleted);
        }
    }

    [Fact]
    public void TheCatalogueHoldsMarblesZeroToSeventyEightWithNames()
    {
        using var game = new GameFixture();
        Collectibles.Init(ReadShipped<MarbleCollectionDto>("data/collectibles/marbles.json"));
        // Ids must run from 0 to 78 without gaps and in this order, as the sequences are compared
        // item by item.
        Assert.Equal(Enumerable.Range(0, 79), Collectibles.MarblesCollection.Select(m => m.id));
        Assert.All(Collectibles.MarblesCollection, m => Assert.False(string.IsNullOrWhiteSpace(m.name)));
        Assert.Equal(79, Collectibles.MarblesCollection.Select(m => m.name).Distinct().Count());
        Assert.Equal(Collectibles.starRoadIds, Collectibles.StarRoadMarbles.Select(m => m.id));
        // Of the 79 marbles, 49 are outside the star road, which leaves 30 on it.
        Assert.Equal(49, Collectibles.MarblesCollection.Count(m => !Collectibles.StarRoadMarbles.Contains(m)));
    }
}
