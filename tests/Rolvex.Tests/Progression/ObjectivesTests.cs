/*
 * Checks how objectives are worded, loaded, run through a play and kept as stars. Records go in
 * through Objectives.Init, the active level is set, its objectives are started with a callback,
 * and UpdateTarget then sends the events a race would send. The results are read from the indexes
 * the callback heard, the lifecycle states, the crown and star totals, and the STARS_LEVEL_
 * preference that SaveCompletedObjectives writes. Order matters: ActiveLevel is set before the
 * objectives start, and events count towards an objective only while it is running.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Economy;
using Rolvex.JsonDtos;
using Rolvex.Tests.Startup;
using Xunit;
using static Rolvex.Tests.Progression.EconomyKit;
using P = Rolvex.Economy.Progression;

namespace Rolvex.Tests.Progression;

public class ObjectivesTests
{
    /// <summary>
    /// The colour tags that BuildDescription puts around highlighted words. The texts are compared
    /// character by character, so the quotes inside the opening tag count too.
    /// </summary>
    const string G = "<color=\"#009900\">", E = "</color>";

    /// <summary>
    /// Rows of template name, targets and expected text. BRICK_WALL is shown as WALL, while other
    /// names appear as given, even the lower-case jump. A count of 1 is written "one time" without
    /// colour, a count of 3 as a coloured number. Race limits are in hundredths of a second and
    /// lose their fraction, so 4599 reads 45 seconds. Level limits are told in minutes of 6000:
    /// 18000 gives 3, and 21000, which is 3 x 6000 + 3000, gives "3 and a half".
    /// </summary>
    public static TheoryData<string, ObjectiveTargetDto[], string> Templates => new()
    {
        { "template_complete", new[] { Target("complete") }, "Complete Level" },
        { "template_use_power_in_track1", new[] { Target("use_x_times_in_track", 1, "SPEED") }, $"Use {G}SPEED{E} at least one time in one race" },
        { "template_use_power_in_track1", new[] { Target("use_x_times_in_track", 3, "BRICK_WALL") }, $"Use {G}WALL{E} at least {G}3{E} times in one race" },
        { "template_use_power_in_level1", new[] { Target("use_x_times_in_level", 2, "jump") }, $"Use {G}jump{E} at least {G}2{E} times in this level" },
        { "template_use_power_in_level2", new[] { Target("use_x_times_in_level", 1, "RAM"), Target("use_x_times_in_level", 1, "GHOST") }, $"Use {G}RAM{E} and {G}GHOST{E} in this level" },
        { "template_use_power_in_level3", new[] { Target("use_x_times_in_level", 1, "RAM"), Target("use_x_times_in_level", 1, "GHOST"), Target("use_x_times_in_level", 1, "EMP") }, $"Use {G}RAM{E}, {G}GHOST{E} and {G}EMP{E} in this level" },
        { "template_use_multiple_in_same_track4", new[] { Target("use_multiple_in_same_track", 0, null, "A", "B", "C", "D") }, $"Use {G}A{E}, {G}B{E}, {G}C{E} and {G}D{E} in one race" },
        { "template_win_track_and_use_none", new[] { Target("use_only_some_and_win_track") }, "Win one race without using any powers." },
        { "template_win_and_use_none", new[] { Target("use_only_these_in_level") }, "Win the level without using any powers." },
        { "template_use_only_some2", new[] { Target("use_only_some_in_level", 2) }, $"Win the level using only {G}two{E} powers" },
        { "template_win_track_and_use_only1", new[] { Target("use_only_these_and_win_track", 0, null, "SHIELD") }, $"Win a race using only {G}SHIELD{E}" },
        { "template_use_only3", new[] { Target("use_only_these_in_level", 0, null, "SPEED", "BRICK_WALL", "BRAKE") }, $"Win the level using only {G}SPEED{E}, {G}WALL{E} and {G}BRAKE{E}" },
        { "template_dont_use_in_level2", new[] { Target("do_not_use_in_level", 0, null, "BOMB", "EMP") }, $"Win the level without using {G}BOMB{E} or {G}EMP{E}" },
        { "template_win_x_crowns", new[] { Target("win_x_crowns", 1) }, $"Win at least {G}1{E} crown" },
        { "template_win_x_crowns", new[] { Target("win_x_crowns", 2) }, $"Win at least {G}2{E} crowns" },
        { "template_finish_track_under_time", new[] { Target("finish_any_track_under_time", 4599) }, $"Finish one race under {G}45{E} seconds" },
        { "template_finish_each_track_under_time", new[] { Target("finish_each_track_under_time", 6000) }, $"Finish each race under {G}60{E} seconds" },
        { "template_finish_level_under_time", new[] { Target("finish_level_under_time", 18000) }, $"Finish level under {G}3{E} minutes" },
        { "template_finish_level_under_time", new[] { Target("finish_level_under_time", 21000) }, $"Finish level under {G}3 and a half{E} minutes" },
        { "template_finish_level_under_time", new[] { Target("finish_level_under_time", 6000) }, $"Finish level under {G}1{E} minute" },
        { "template_finish_level_under_time", new[] { Target("finish_level_under_time", 9000) }, $"Finish level under {G}1{E} minute" },
        { "template_finish_level_under_time", new[] { Target("finish_level_under_time", 3000) }, $"Finish level under {G}0 and a half{E} minutes" },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void DescriptionsFollowTheirTemplate(string template, ObjectiveTargetDto[] targets, string text)
    {
        using var game = new GameFixture();
        Assert.Equal(text, Objectives.BuildDescription(Objective(1, 1, template, targets)));
    }

    /// <summary>
    /// Both rows share one record that lists two power-ups. The first fails because the template
    /// name is unknown, the second because its template wants three names and finds no third.
    /// Messages are compared whole, including the leading space of the first.
    /// </summary>
    [ExpectsLoggedError("template", "the bad templates are the case")]
    [Theory]
    [InlineData("template_fly", " Unknown description template template_fly")]
    [InlineData("template_use_multiple_in_same_track3", "Objective of level 1 lacks power-up 3 of the list for template template_use_multiple_in_same_track3")]
    public void ABadTemplateIsInvalidData(string template, string message)
    {
        using var game = new GameFixture();
        var dto = Objective(1, 1, template, Target("use_multiple_in_same_track", 0, null, "SPEED", "JUMP"));
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => Objectives.BuildDescription(dto)).Message);
    }

    /// <summary>
    /// Init registers records in file order and throws at the first bad one, without undoing the
    /// earlier ones. Level 1 therefore keeps its objective, while level 3, valid but placed after
    /// the bad record, is never reached. A level without objectives answers with an empty list.
    /// </summary>
    [ExpectsLoggedError("Invalid target name", "the bad record is the case")]
    [Fact]
    public void ABadRecordKeepsTheObjectivesReadBeforeIt()
    {
        using var game = new GameFixture();
        var file = ObjectivesFile(
            Objective(1, 1, "template_complete", Target("complete")),
            Objective(2, 1, "template_complete", Target("finish_fast")),
            Objective(3, 1, "template_complete", Target("complete")));
        Assert.Throws<InvalidDataException>(() => Objectives.Init(file));
        Assert.Single(Objectives.GetObjectivesForLevel(1));
        Assert.Empty(Objectives.GetObjectivesForLevel(2));
        Assert.Empty(Objectives.GetObjectivesForLevel(3));
    }

    /// <summary>
    /// The varied record sits between two good ones, so the test also shows where loading stops:
    /// level 7 keeps its first objective and level 8 gets none. Indexes 0 and 4 lie just outside
    /// the range 1 to 3, and levels -1 and 100000 just outside 0 to 99999. The row (7, 1) is valid
    /// by itself and fails only because the record before it has the same level and index.
    /// </summary>
    [ExpectsLoggedError("objective", "the impossible objectives are the case")]
    [Theory]
    [InlineData(7, 4, "Invalid objective index 4 in level 7: objectives are numbered 1 to 3")]
    [InlineData(7, 0, "Invalid objective index 0 in level 7: objectives are numbered 1 to 3")]
    [InlineData(7, 1, "Repeated objective: level 7 has a second objective 1")]
    [InlineData(100000, 1, "Invalid objective level 100000: the stations are levels 0 to 99999")]
    [InlineData(-1, 1, "Invalid objective level -1: the stations are levels 0 to 99999")]
    public void An_impossible_or_repeated_objective_is_invalid_data(int level, int index, string message)
    {
        using var game = new GameFixture();
        var file = ObjectivesFile(
            Objective(7, 1, "template_complete", Target("complete")),
            Objective(level, index, "template_complete", Target("complete")),
            Objective(8, 1, "template_complete", Target("complete")));
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => Objectives.Init(file)).Message);
        Assert.Single(Objectives.GetObjectivesForLevel(7));
        Assert.Empty(Objectives.GetObjectivesForLevel(8));
    }

    /// <summary>Level 4: objective 1 needs a win, 2 a SPEED, 3 the level's end.</summary>
    static void InitLevelFour() => Objectives.Init(ObjectivesFile(
        Objective(4, 1, "template_win_x_crowns", Target("win_x_crowns", 1)),
        Objective(4, 2, "template_use_power_in_track1", Target("use_x_times_in_track", 1, "SPEED")),
        Objective(4, 3, "template_complete", Target("complete")),
        Objective(5, 1, "template_complete", Target("complete"))));

    /// <summary>A play of level 4 as the level-start popup begins it: progress cleared, objectives started.</summary>
    static void StartLevelFour(List<int> completed)
    {
        // The level has to be set first, because the two calls after it take no level and work on
        // the active one.
        P.ActiveLevel = 4;
        Objectives.ClearLevelProgress();
        // The callback runs once per star heard, so the list keeps the order of completion. The
        // null check on the rewards runs with it and fails the test if a completion brings any.
        Objectives.StartActiveLevelObjectives((index, rewards) => { Assert.Null(rewards); completed.Add(index); });
    }

    /// <summary>
    /// Plays level 4 twice. The first play earns stars 3 and 1, the second adds 2, and the stored
    /// list must grow without losing or repeating a star.
    /// </summary>
    [Fact]
    public void StarsMergeInOrderOfFirstCompletion()
    {
        using var game = new GameFixture();
        var uploads = AnswerUploads(game, true);
        var completed = new List<int>();
        InitLevelFour();
        StartLevelFour(completed);
        // The middle argument is the level for COMPLETE_LEVEL and the race index for WIN_TRACK.
        // Objective 3 is met first here, so the callback hears 3 before 1.
        Objectives.UpdateTarget(TargetType.COMPLETE_LEVEL, 4, 1);
        Objectives.UpdateTarget(TargetType.WIN_TRACK, 0, 1);
        Objectives.EndLevelObjectives();
        Objectives.SaveCompletedObjectives(false);

        Assert.Equal(new[] { 3, 1 }, completed);
        // One save writes its new stars by objective number, not in the order they were met: 3
        // then 1 is stored as "1|3". A later save appends, which is why star 2 ends up last in
        // "1|3|2".
        Assert.Equal("1|3", GamePrefs.GetString("STARS_LEVEL_4"));
        Assert.Equal(2, Objectives.TotalStars);
        // IsOldStar is false just for the stars this play added. Star 2, not earned yet, reads as
        // old here, and after the second play the answers for 1 and 2 are swapped.
        Assert.Equal((false, true, false), (Objectives.IsOldStar(1), Objectives.IsOldStar(2), Objectives.IsOldStar(3)));
        Assert.Equal(new[] { Rolvex.Online.ServerCall.UploadProfileDataReason.CompleteObjectives }, UploadReasons(uploads, 1));
        // Lets the first profile upload finish, within 300 frames, before the second play begins.
        game.FramesUntil(() => game.Lines.Contains("Profile update DONE"), 300);

        completed.Clear();
        StartLevelFour(completed);
        Objectives.UpdateTarget(TargetType.USE_POWER_IN_TRACK, 2, (long)PowerupType.SPEED);
        // Star 3 is already stored, so finishing the level again is not heard and adds nothing to
        // the total, which goes from 2 to 3 through star 2 alone.
        Objectives.UpdateTarget(TargetType.COMPLETE_LEVEL, 4, 1);
        Objectives.SaveCompletedObjectives(false);

        Assert.Equal(new[] { 2 }, completed);
        Assert.Equal("1|3|2", GamePrefs.GetString("STARS_LEVEL_4"));
        Assert.Equal(3, Objectives.TotalStars);
        Assert.Equal((true, false), (Objectives.IsOldStar(1), Objectives.IsOldStar(2)));
        Assert.Contains("Total stars = 3", game.Lines);
    }

    /// <summary>
    /// Follows three objectives through their states. The win in race 1 completes the first, and
    /// ending the level stops the two still running without touching the completed one.
    /// </summary>
    [Fact]
    public void AnEndedOrCompletedObjectiveTakesNoEventsAndAClearRunsItAgain()
    {
        using var game = new GameFixture();
        InitLevelFour();
        StartLevelFour(new List<int>());
        var objectives = Objectives.GetActiveLevelObjectives();
        Assert.Equal(3, objectives.Count);

        Objectives.UpdateTarget(TargetType.WIN_TRACK, 1, 1);
        Objectives.EndLevelObjectives();
        // This SPEED comes after the end, so it must not complete objective 2. The same event is
        // sent again after the clear and then does.
        Objectives.UpdateTarget(TargetType.USE_POWER_IN_TRACK, 1, (long)PowerupType.SPEED);
        Assert.Equal(new[] { RunningState.COMPLETED, RunningState.ENDED, RunningState.ENDED }, objectives.Select(o => o.lifecycle.state));

        // Clearing race 1 sets the objective won in that race running again and lets the ended
        // ones take events. The crown counted for the win stays at 1.
        Objectives.ClearTrackProgress(1);
        Assert.Equal(RunningState.RUNNING, objectives[0].lifecycle.state);
        Objectives.UpdateTarget(TargetType.USE_POWER_IN_TRACK, 1, (long)PowerupType.SPEED);
        Assert.True(objectives[1].IsCompleted);
        Assert.Equal(1, Objectives.CrownsWonThisTrack);
    }

    /// <summary>
    /// Objective 1 has no targets, so nothing is left to meet and it is complete as soon as it
    /// starts, without a callback. Objective 2 needs the event and is the only one heard.
    /// </summary>
    [Fact]
    public void AnObjectiveAlreadyMetCompletesSilentlyAtStart()
    {
        using var game = new GameFixture();
        Objectives.Init(ObjectivesFile(Objective(6, 1, "template_complete"), Objective(6, 2, "template_complete", Target("complete"))));
        P.ActiveLevel = 6;
        var heard = new List<int>();
        Objectives.StartActiveLevelObjectives((i, _) => heard.Add(i));
        Assert.True(Objectives.GetActiveLevelObjectives()[0].IsCompleted);
        Objectives.UpdateTarget(TargetType.COMPLETE_LEVEL, 6, 1);
        Assert.Equal(new[] { 2 }, heard);
    }

    [Fact]
    public void CompletionIsHeardOnlyForStarsNotStoredBefore()
    {
        using var game = new GameFixture();
        // Star 3 is stored before the objectives start, as if from an earlier play. Finishing the
        // level then stays silent, and only the win is heard.
        GamePrefs.SetString("STARS_LEVEL_4", "3");
        var completed = new List<int>();
        InitLevelFour();
        StartLevelFour(completed);
        Objectives.UpdateTarget(TargetType.COMPLETE_LEVEL, 4, 1);
        Objectives.UpdateTarget(TargetType.WIN_TRACK, 0, 1);
        Assert.Equal(new[] { 1 }, completed);
    }

    /// <summary>
    /// Empty and non-numeric parts are skipped and the stored order is kept, so "2|x|1|" reads as
    /// 2,1. A null row leaves the preference unset, which reads as no stars.
    /// </summary>
    [Theory]
    [InlineData(-1, "1|2", "")]
    [InlineData(3, "2||1", "2,1")]
    [InlineData(3, "2|x|1|", "2,1")]
    [InlineData(3, null, "")]
    public void StoredStarsReadBackInOrder(int level, string stored, string ids)
    {
        using var game = new GameFixture();
        // For level -1 the stars are stored under level 0, so the empty result shows that a
        // negative level is not read as level 0.
        if (stored != null) GamePrefs.SetString("STARS_LEVEL_" + Math.Max(level, 0), stored);
        Assert.Equal(ids, string.Join(",", Objectives.ReadCompletedObjectives(level)));
    }

    /// <summary>
    /// UpdateTarget must cope with no level having been started: the active list is null, yet both
    /// wins are counted as crowns.
    /// </summary>
    [Fact]
    public void WithoutActiveObjectivesEventsOnlyCountCrowns()
    {
        using var game = new GameFixture();
        Objectives.UpdateTarget(TargetType.WIN_TRACK, 0, 1);
        Objectives.UpdateTarget(TargetType.WIN_TRACK, 1, 1);
        Assert.Null(Objectives.GetActiveLevelObjectives());
        Assert.Equal(2, Objectives.CrownsWonThisTrack);
        // The saved total is capped at 20, so 25 reads back as 20.
        Objectives.SaveTotalCrowns(25);
        Assert.Equal(20, Objectives.TotalCrowns);
    }
}
