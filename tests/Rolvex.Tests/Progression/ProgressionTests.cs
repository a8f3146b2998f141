/*
 * Checks how a player's place is counted in levels, episodes and races, and what
 * IncrementProgression does at the end of a race. The state is static on the Progression class,
 * aliased as P, so a test sets ActiveLevel, LastUnlockedLevel and RaceIndex by hand and reads them
 * back after the call. Race indexes start at 0, so index 4 is the last race of a five-race level,
 * and incrementing from there ends the level. That end also feeds the objectives and the crown
 * chest, which need the level's objectives started beforehand.
 */
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Tests.Startup;
using Xunit;
using P = Rolvex.Economy.Progression;
using static Rolvex.Tests.Progression.EconomyKit;

namespace Rolvex.Tests.Progression;

public class ProgressionTests
{
    /// <summary>
    /// Episodes hold ten levels and count from 0, with level 1 as the first of episode 0. Level 10
    /// gives (10 - 1) / 10 = 0, level 11 gives 1 and level 40 gives 3. Level 0, the tutorial, stays
    /// in episode 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(40, 3)]
    public void LastUnlockedEpisodeCountsWholeEpisodesBeforeTheLevel(int lastUnlocked, int episode)
    {
        using var game = new GameFixture();
        P.LastUnlockedLevel = lastUnlocked;
        Assert.Equal(episode, P.LastUnlockedEpisode);
    }

    /// <summary>
    /// The episode number is zero-based, so episode 2 starts at 2 x 10 + 1 = 21.
    /// </summary>
    [Fact]
    public void EpisodeTwoShowsLevelsTwentyOneToThirty()
    {
        using var game = new GameFixture();
        P.CurrentEpisode = 2;
        Assert.Equal((21, 30), (P.FirstLevelFromCurrentEpisode, P.LastLevelFromCurrentEpisode));
    }

    /// <summary>
    /// The index is (level - 1) x races per level + race. Level 3, race 2 gives 2 x 5 + 2 = 12, or
    /// 2 x 4 + 2 = 10 with four races. The tutorial and negative levels give 0 whatever the race.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 5, 0)]
    [InlineData(0, 3, 5, 0)]
    [InlineData(1, 4, 5, 4)]
    [InlineData(3, 2, 5, 12)]
    [InlineData(3, 2, 4, 10)]
    public void MasterTrackIndexSumsTheRacesOfEarlierLevels(int level, int race, int tracksPerLevel, int index)
    {
        using var game = new GameFixture();
        P.RecreateWithTracksPerLevel(tracksPerLevel);
        P.ActiveLevel = level;
        P.RaceIndex = race;
        Assert.Equal(index, P.GetMasterTrackIndex());
    }

    /// <summary>
    /// The reverse of GetMasterTrackIndex at five races a level: 12 / 5 = 2 with 2 left over, so
    /// level 3, race 2. The jump moves the last unlocked level and leaves ActiveLevel at 7.
    /// </summary>
    [Theory]
    [InlineData(12, 3, 2)]
    [InlineData(4, 1, 4)]
    [InlineData(0, 1, 0)]
    public void DebugJumpTurnsAMasterIndexIntoLevelAndRace(int master, int level, int race)
    {
        using var game = new GameFixture();
        P.ActiveLevel = 7;
        P.DebugJumpToMasterTrack(master);
        Assert.Equal((level, race, 7), (P.LastUnlockedLevel, P.RaceIndex, P.ActiveLevel));
    }

    [Fact]
    public void DebugJumpStopsAtTheLastStation()
    {
        using var game = new GameFixture();
        // The division alone would give a level above 429 million, so the result has to be capped.
        P.DebugJumpToMasterTrack(int.MaxValue);
        Assert.Equal(P.TIME_TRIAL_LEVEL_NUMBER, P.LastUnlockedLevel);
    }

    /// <summary>
    /// Level -1 gets an answer, an elimination level with one race, and does not throw. The two
    /// highest stations, 99998 and 99999, have one race each.
    /// </summary>
    [Theory]
    [InlineData(-1, Track.LevelType.ELIMINATION, 1)]
    [InlineData(0, Track.LevelType.TUTORIAL, 5)]
    [InlineData(1, Track.LevelType.ELIMINATION, 5)]
    [InlineData(99998, Track.LevelType.MASSIVE, 1)]
    [InlineData(99999, Track.LevelType.TIME_TRIAL, 1)]
    public void StationsGiveEveryLevelItsKindAndRaces(int level, Track.LevelType type, int tracks)
    {
        using var game = new GameFixture();
        Assert.Equal((type, tracks), (P.GetTypeForLevel(level), P.GetTracksInLevel(level)));
        Assert.Equal(200, P.TrackListLength);
    }

    /// <summary>
    /// Four races per level apply to level 12 but not to the tutorial, which keeps its five. Level
    /// 100000 is one past the last station and throws.
    /// </summary>
    [Fact]
    public void FourTracksPerLevelShortenTheMasterList()
    {
        using var game = new GameFixture();
        P.RecreateWithTracksPerLevel(4);
        Assert.Equal((4, 5, 198), (P.GetTracksInLevel(12), P.GetTracksInLevel(0), P.TrackListLength));
        Assert.Throws<ArgumentOutOfRangeException>(() => P.GetTracksInLevel(100000));
    }

    [Fact]
    public void ARaceWithinTheLevelOnlyMovesTheRaceIndex()
    {
        using var game = new GameFixture();
        P.ActiveLevel = P.LastUnlockedLevel = 3;
        P.RaceIndex = 1;
        P.IncrementProgression();
        Assert.Equal((3, 3, 2), (P.ActiveLevel, P.LastUnlockedLevel, P.RaceIndex));
        Assert.False(P.IsAtLastTrackFromLevel);
    }

    /// <summary>
    /// Ending the tutorial must also complete its objective and store the star, without a separate
    /// save call. The null callback shows that nobody has to listen.
    /// </summary>
    [Fact]
    public void TheEndOfTheTutorialCompletesLevelZeroAndUnlocksLevelOne()
    {
        using var game = new GameFixture();
        Objectives.Init(ObjectivesFile(Objective(0, 1, "template_complete", Target("complete"))));
        P.ActiveLevel = 0;
        Objectives.StartActiveLevelObjectives(null);
        P.RaceIndex = 4;

        P.IncrementProgression();

        Assert.Equal((1, 1, 0), (P.ActiveLevel, P.LastUnlockedLevel, P.RaceIndex));
        Assert.True(P.BallWasFired);
        Assert.Equal("1", GamePrefs.GetString("STARS_LEVEL_0"));
    }

    [Fact]
    public void FinishingLevelFourAsTheNewestUnlocksFiveAndTellsTheSocialNetworkOnce()
    {
        using var game = new GameFixture();
        // The app is created and logged in before any progress is made, with frames run in
        // between, so that the social network can take the event.
        Core.RolvexApp.CreateAppInstance(null);
        Core.RolvexApp.instance.Init(null, null, null, null);
        game.Frames(1);
        Core.RolvexApp.instance.Facebook.login(null);
        game.Frames(3);
        int events() => Engine.SdkStandIns.SocialNetwork.AppEvents.Count(e => e.Name == Rolvex.Online.FacebookManager.LEVEL_5_UNLOCKED_EVENT);
        P.ActiveLevel = P.LastUnlockedLevel = 4;
        P.RaceIndex = 4;
        P.IncrementProgression();
        Assert.Equal((5, 5, 1), (P.ActiveLevel, P.LastUnlockedLevel, events()));

        // Finishes level 4 again as a replay, with level 7 already unlocked. No new level opens,
        // so the event count stays at 1.
        P.LastUnlockedLevel = 7;
        P.ActiveLevel = 4;
        P.RaceIndex = 4;
        P.IncrementProgression();
        Assert.Equal(1, events());
    }

    /// <summary>
    /// A replay leaves ActiveLevel on 2 and does not go on to 3. The race index returns to 0, and
    /// the star animation is set in place of the BallWasFired flag seen after the tutorial.
    /// </summary>
    [Fact]
    public void ReplayingAnOlderLevelShowsItsStationWithTheStarAnimation()
    {
        using var game = new GameFixture();
        P.ActiveLevel = 2;
        P.LastUnlockedLevel = 7;
        P.RaceIndex = 4;
        P.IncrementProgression();
        Assert.Equal((2, 7, 0), (P.ActiveLevel, P.LastUnlockedLevel, P.RaceIndex));
        Assert.Equal((ushort)2, P.ShownStation);
        Assert.True(P.ShowStarAnimation);
        Assert.False(P.BallWasFired);
    }

    [Theory]
    [InlineData(18, 3, 20)]
    [InlineData(20, 2, 20)]
    [InlineData(5, 2, 7)]
    public void CrownsWonInALevelFillTheChestUpToTwenty(int saved, int won, int after)
    {
        using var game = new GameFixture();
        Objectives.SaveTotalCrowns(saved);
        P.ActiveLevel = P.LastUnlockedLevel = 3;
        Objectives.StartActiveLevelObjectives(null);
        // Wins the first races only and leaves RaceIndex at 4, so the increment below ends the
        // level and adds the crowns. With 18 saved and 3 won, the sum of 21 is cut to 20.
        for (int race = 0; race < 5; race++)
        {
            P.RaceIndex = race;
            if (race < won) Objectives.UpdateTarget(TargetType.WIN_TRACK, race, 1);
        }
        P.IncrementProgression();
        Assert.Equal(after, Objectives.TotalCrowns);
    }

    [Fact]
    public void CrownsAreNotAddedWhileTheChestCoolsDown()
    {
        using var game = new GameFixture();
        // The cooldown ends an hour from now, so the crown won below is dropped and the total
        // stays at 4. An end time already past, set further down, counts as no cooldown.
        User.SetCrownChestCooldownTime(DateTime.Now.AddHours(1));
        Objectives.SaveTotalCrowns(4);
        P.ActiveLevel = P.LastUnlockedLevel = 3;
        Objectives.StartActiveLevelObjectives(null);
        Objectives.UpdateTarget(TargetType.WIN_TRACK, 0, 1);
        P.RaceIndex = 4;
        P.IncrementProgression();
        Assert.Equal(4, Objectives.TotalCrowns);
        Assert.True(game.IndexOf("Crowns not accumulated. Cooldown in progress!") >= 0);

        User.SetCrownChestCooldownTime(DateTime.Now.AddSeconds(-1));
        Assert.False(Objectives.IsChestOnCoolDown());
    }
}
