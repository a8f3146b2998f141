/*
 * Checks how a split time is compared with the ghost's, shown and recorded, and how the reward
 * stars fall as the race clock passes their goals. The constructor puts in two recorders that only
 * collect splits: one belongs to the controller, the other replaces the one inside
 * SimulationControl. xUnit creates the class anew for each test case, so the constructor and
 * Dispose surround every case and keep the static counter, race state and recording from leaking
 * into the next. Sounds are judged by what the audio recorder has noted.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;
using Rolvex.Tests.Fx;
using Xunit;
using S = Rolvex.Fx.SoundManagerX.SoundClipId;
using T = Rolvex.Race.RaceRecorder.FrameEventType;

namespace Rolvex.Tests.Race;

/// <summary>The time trial's split display and its reward stars.</summary>
public sealed class TimeTrialSplitTests : IDisposable
{
    /// <summary>A race-scene controller whose own recorder keeps the splits it is given.</summary>
    sealed class SplitGame : HeadlessRaceGame, IRaceGame
    {
        public readonly SplitRecorder own = new();
        /// <summary>
        /// Hides the base class's recorder. Because the class names IRaceGame again, a call through
        /// the interface also gets this one; with the hiding alone it would still reach the base's.
        /// </summary>
        public new RaceRecorder recorder => own;
    }

    sealed class SplitRecorder : RaceRecorder
    {
        public readonly List<(byte index, float time)> splits = new();
        /// <summary>
        /// Only keeps the pair, in the order of the calls, and doesn't call the base, so the tests
        /// can compare indexes and times directly.
        /// </summary>
        public override void RecordExtraTimeTrialCheckPoint(byte index, float time) => splits.Add((index, time));
    }

    readonly SplitGame game = new();
    readonly SplitRecorder stepping = new();

    public TimeTrialSplitTests()
    {
        RaceTestWorld.Init();
        SoundTestWorld.MakeManager();
        // The field is private and static, hence the reflection. The name is a plain string: if
        // the field is renamed, this still compiles, but GetField returns null and every test here
        // fails in the constructor.
        typeof(SimulationControl).GetField("_recorder", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .SetValue(null, stepping);
        var state = RaceState.Create(game);
        var track = new GameObject("track").AddComponent<Track>();
        track.type = Track.LevelType.TIME_TRIAL;
        state.current_level = track;
        TimeTrialReportTime.ResetCounter();
        // Cleared last, so that the sounds checked later are the test's own and none from the
        // setup.
        Engine.Audio.Recorder.Clear();
    }

    public void Dispose()
    {
        SimulationControl.Reset();
        RaceState.Clear();
    }

    /// <summary>
    /// A ghost time of 0 means there is nothing to compare with: the difference repeats the time
    /// itself and the coin sounds. Otherwise 14.50 against 13.20 gives +1"30 in red, and the
    /// reverse gives -1"30. A tie has no sign and counts as won. Hundredths always take two digits,
    /// as in 12"07.
    /// </summary>
    public static TheoryData<float, float, string, string, bool, S> Splits => new()
    {
        // player, ghost: time text, difference text, slower (red), sound
        { 12.07f, 0f, "12\"07", "12\"07", false, S.COIN_2 },
        { 14.50f, 13.20f, "14\"50", "+1\"30", true, S.LOSE_POINT },
        { 13.20f, 14.50f, "13\"20", "-1\"30", false, S.WON_POINT },
        { 13.20f, 13.50f, "13\"20", "-0\"30", false, S.WON_POINT },
        { 13.20f, 13.20f, "13\"20", "0\"00", false, S.WON_POINT },
        { 9.05f, 9.04f, "9\"05", "+0\"01", true, S.LOSE_POINT },
        { 0.99f, 0f, "0\"99", "0\"99", false, S.COIN_2 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_split_compares_the_time_with_the_ghost(float secs, float ghost, string text, string diff, bool slower, S sound)
    {
        var split = TimeTrialReportTime.Compare(secs, ghost);
        Assert.Equal((text, diff, slower, sound), (split.text, split.diff, split.slower, split.sound));
        Assert.Equal(sound == S.WON_POINT, split.vibrate);
    }

    [Fact]
    public void Splits_are_recorded_under_even_indexes_and_compared_with_the_ghosts_at_the_same_index()
    {
        // the ghost's run: its first split at 10 s, its second at 20 s, its finish at 30 s, each also under the odd index after
        var ghost = new RecordingBytes().Header(new byte[] { 1 }, new ushort[] { 5, 6 }, 1, 0f, 1, 0, 0);
        // Both indexes of a pair carry the same time, as in a real run, where each split is
        // recorded twice.
        foreach (var (index, time) in new (byte, float)[] { (0, 10f), (1, 10f), (2, 20f), (3, 20f), (4, 30f), (5, 30f) })
            ghost.Type(T.EXTRA_INFO).U16(6).B(1).B(index).F(time);
        SimulationControl.payload = ghost.Frame(0f).ToArray();
        Economy.Progression.ActiveLevel = Economy.Progression.TIME_TRIAL_LEVEL_NUMBER;
        Assert.True(SimulationControl.LoadRecordingNow());

        var canvas = Ui.Canvas("HUD");
        var assets = new GameObject("AssetsManager").AddComponent<Core.AssetsManager>();
        TimeTrialHud.Build(canvas.GetComponent<RectTransform>(), assets);
        // Building the HUD sets the static current display, so it can be fetched only now. It
        // stays hidden until the first split is shown.
        var display = TimeTrialReportTime.current;
        Assert.False(display.GameObject.ActiveSelf);

        // Each call of show moves on to the next even index, so the three times meet the ghost's
        // 10, 20 and 30 s: half a second ahead in green, 1.25 s behind in red, then one second
        // ahead.
        display.show(9.5f);
        Assert.True(display.GameObject.ActiveSelf);
        Assert.Equal(("9\"50", "-0\"50", display.green), (display.text.Text, display.diff.Text, display.diff.Color));
        display.show(21.25f);
        Assert.Equal(("21\"25", "+1\"25", display.red), (display.text.Text, display.diff.Text, display.diff.Color));
        display.show(29f);
        Assert.Equal((29, 0), (display.seconds, display.deciseconds));

        // Each split goes to both recorders: under the even index to the controller's, and under
        // the odd index after it to the one in SimulationControl.
        Assert.Equal(new (byte, float)[] { (0, 9.5f), (2, 21.25f), (4, 29f) }, game.own.splits);
        Assert.Equal(new (byte, float)[] { (1, 9.5f), (3, 21.25f), (5, 29f) }, stepping.splits);
        // The digits at the end of the clip names are cut off, so it doesn't matter which numbered
        // clip was played.
        Assert.Equal(new[] { "won_point", "lose_point", "won_point" }, Engine.Audio.Recorder.Played.Select(p => p.Clip.TrimEnd("0123456789".ToCharArray())));

        // Puts the static counter back to 0 as well as hiding the display; otherwise the next
        // run's first split would be compared and recorded under index 6.
        display.reset();
        Assert.Equal(0, TimeTrialReportTime.indexCounter);
        Assert.False(display.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A goal is lost only when the time is past it: 23 changes nothing, 23.01 costs the first
    /// star. One frame can pass several goals, so 27 alone gives two falls, just as 22 followed by
    /// 25.5 does. After the last goal the counter is -1 and the losing sound has played.
    /// </summary>
    public static TheoryData<float[], string, int, string[]> StarTimes => new()
    {
        // race times of successive frames: the state last played, the goal counter, the sounds in order
        { new[] { 10f, 23f }, TimeTrialRewardStars.IDLE, 1, Array.Empty<string>() },
        { new[] { 23.01f }, TimeTrialRewardStars.THREE_STARS, 2, new[] { "fall_off" } },
        { new[] { 24f, 25.5f }, TimeTrialRewardStars.TWO_STARS, 3, new[] { "fall_off", "fall_off" } },
        { new[] { 22f, 25.5f }, TimeTrialRewardStars.TWO_STARS, 3, new[] { "fall_off", "fall_off" } },
        { new[] { 27f }, TimeTrialRewardStars.TWO_STARS, 3, new[] { "fall_off", "fall_off" } },
        { new[] { 40f, 50f }, TimeTrialRewardStars.ONE_STAR, -1, new[] { "fall_off", "fall_off", "lose" } },
    };

    [Theory]
    [MemberData(nameof(StarTimes))]
    public void The_reward_stars_follow_the_race_clock(float[] times, string state, int goals, string[] sounds)
    {
        var canvas = Ui.Canvas("HUD");
        var assets = new GameObject("AssetsManager").AddComponent<Core.AssetsManager>();
        TimeTrialHud.Build(canvas.GetComponent<RectTransform>(), assets);
        var stars = assets.timeTrialRewardStars.GetComponent<TimeTrialRewardStars>();
        Assert.Equal(0, stars.goals);
        stars.show();
        Assert.True(stars.GameObject.ActiveSelf);
        // The times are handed in directly, so the frames can be as far apart as a case needs.
        foreach (var t in times) stars.Advance(t);
        Assert.Equal((state, goals), (stars.anim.GetCurrentStateInfo(0).Name, stars.goals));
        Assert.Equal(sounds, Engine.Audio.Recorder.Played.Select(p => p.Clip.TrimEnd("0123456789".ToCharArray())));
    }

    /// <summary>
    /// As floats, 12.07 and 31.05 lie slightly below the written value, so cutting their exact
    /// digits would give 6 and 4 hundredths. Rounding to the nearest would be wrong too, since
    /// 12.349 has to stay at 34.
    /// </summary>
    [Theory]
    [InlineData(12.07f, 12, 7)]
    [InlineData(31.05f, 31, 5)]
    [InlineData(12.349f, 12, 34)]
    public void The_clock_the_split_display_and_the_races_outcome_split_a_time_alike(float secs, int whole, int hundredths)
    {
        Assert.Equal((whole, hundredths), Core.GameUtils.splitTime(secs));
        var split = TimeTrialReportTime.Compare(secs, 0f);
        Assert.Equal((whole, hundredths), (split.seconds, split.hundredths));
        // a run that ties the challenge neither wins the race nor passes the challenge
        int run = whole * 100 + hundredths;
        // Both sides get the same whole number, 1207 in the first case, so no float remainder
        // decides the tie. At a split, by contrast, a tie with the ghost counts as won.
        Assert.False(fsm.FinishGameAction.Outcome(Track.LevelType.TIME_TRIAL, Array.Empty<byte>(), 0, run, run).won);
        Assert.True(fsm.ShowCompletedObjectivesPopupAction.FailsChallenge(run, run));
    }
}
