/*
 * Checks TimeManager in its three roles: the slow-motion ramp on Time.TimeScale, the race clock
 * and the position box. The ramp moves with each call of process, while race time comes in through
 * processRaceTime, which counts only with a running race and a controller in RaceState.
 * Time.TimeScale and SimulationControl.paused are static, so each test sets up the test world
 * before it makes a clock.
 */
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.Race;

public class TimeManagerTests
{
    static TimeManager MakeClock() => new GameObject("clock").AddComponent<TimeManager>();

    /// <summary>
    /// The condition is tested before each step, so one that already holds gives 0. The limit of
    /// 1000 makes a ramp that never arrives fail on the count instead of hanging the test.
    /// </summary>
    static int StepsUntil(TimeManager clock, Func<bool> done)
    {
        int steps = 0;
        while (!done() && steps < 1000) { clock.process(1f / 60f); steps++; }
        return steps;
    }

    [Fact]
    public void Slow_motion_falls_to_the_lowest_in_22_steps_and_climbs_back_in_25()
    {
        RaceTestWorld.Init();
        var clock = MakeClock();
        clock.slowsDown(10f);
        // Each step multiplies the scale by 0.9: 0.9 to the power 21 is about 0.109, and the 22nd
        // step gives about 0.098, the first value not above 0.1.
        Assert.Equal(22, StepsUntil(clock, () => Time.TimeScale <= TimeManager.LOWEST));
        Assert.True(clock.processing);
        // Sets the scale to exactly the lowest value, so the climb starts from 0.1 and not from
        // 0.098. It grows by a tenth per step: 24 steps give about 0.985, and the 25th would give
        // 1.08 and is held at 1.
        clock.skipFromLowest();
        Assert.Equal(TimeManager.LOWEST, Time.TimeScale);
        Assert.Equal(25, StepsUntil(clock, () => Time.TimeScale >= TimeManager.NORMAL));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(clock.processing);
    }

    [Fact]
    public void The_floor_can_be_undershot_by_one_step()
    {
        RaceTestWorld.Init();
        var clock = MakeClock();
        clock.slowsDown(1f);
        // 0.105 is still above the floor, so it is multiplied by 0.9 and lands at 0.0945. The
        // floor is applied only on the next step, which finds the scale too low and sets it to
        // 0.1.
        Time.TimeScale = 0.105f;
        clock.process(1f / 60f);
        Assert.Equal(0.0945f, Time.TimeScale, 5);
        clock.process(1f / 60f);
        Assert.Equal(0.1f, Time.TimeScale);
    }

    [Fact]
    public void Own_pause_stops_the_ramp_but_the_race_pause_does_not()
    {
        RaceTestWorld.Init();
        var clock = MakeClock();
        // No slow motion was asked for, so a scale of 0.5 climbs back by a tenth to 0.55.
        // SimulationControl's pause doesn't hold that up; the clock's own pause does.
        Time.TimeScale = 0.5f;
        SimulationControl.paused = true;
        clock.process(1f / 60f);
        Assert.Equal(0.55f, Time.TimeScale, 5);
        clock.paused = true;
        clock.process(1f / 60f);
        Assert.Equal(0.55f, Time.TimeScale, 5);
    }

    /// <summary>
    /// The kept time is rounded, the shown hundredths are cut: 12.345678 is kept as 12.34568 and
    /// shown as 12 and 34. In the same way 1.995 shows 99 hundredths and never turns into a full
    /// second.
    /// </summary>
    [Theory]
    [InlineData(12.345678f, 12.34568f, 12, 34)]
    [InlineData(1.995f, 1.995f, 1, 99)]
    public void Race_time_is_kept_to_the_hundred_thousandth_and_shown_in_seconds_and_hundredths(float t, float kept, int secs, int cents)
    {
        RaceTestWorld.Init();
        var a = RaceTestWorld.MakeBall(0);
        var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, a, RaceTestWorld.MakeBall(1));
        state.game = new TestRaceGame();
        state.raceRunning = true;
        var clock = MakeClock();
        clock.processRaceTime(t);
        Assert.Equal(kept, clock.raceTime);
        Assert.Equal(secs, clock.race_seconds);
        Assert.Equal(cents, clock.race_centiseconds);
    }

    [Fact]
    public void Elimination_display_freezes_when_all_but_the_last_marble_finished()
    {
        RaceTestWorld.Init();
        var marbles = Enumerable.Range(0, 4).Select(i => RaceTestWorld.MakeBall(i)).ToArray();
        var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, marbles);
        state.game = new TestRaceGame();
        state.raceRunning = true;
        var clock = MakeClock();
        state.totalRacingBallsCompleted = 2;
        clock.processRaceTime(3.5f);
        Assert.Equal(3, clock.race_seconds);
        // Three of four have finished, so only the last marble is out. The race time still goes on
        // to 3.5 + 2 = 5.5, but the displayed seconds stay at 3.
        state.totalRacingBallsCompleted = 3;
        clock.processRaceTime(2f);
        Assert.Equal(5.5f, clock.raceTime);
        Assert.Equal(3, clock.race_seconds);
    }

    [Fact]
    public void No_race_time_without_a_race_scene_or_while_paused()
    {
        RaceTestWorld.Init();
        var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, RaceTestWorld.MakeBall(0));
        state.raceRunning = true;
        var clock = MakeClock();
        // The race is running, but the state has no controller yet, so the time is dropped. Once
        // there is one, the race pause has to stop the clock by itself, although it leaves the
        // slow-motion ramp running.
        clock.processRaceTime(1f);
        Assert.Equal(0f, clock.raceTime);
        state.game = new TestRaceGame();
        SimulationControl.paused = true;
        clock.processRaceTime(1f);
        Assert.Equal(0f, clock.raceTime);
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(4, 5, false)]
    public void Position_shows_the_skull_for_the_last_place(int pos, int total, bool skull)
    {
        RaceTestWorld.Init();
        var clock = MakeClock();
        clock.refreshPosition(pos, total);
        Assert.Equal($"{pos}/{total}", clock.race_position);
        Assert.True(clock.positionBoxVisible);
        Assert.Equal(skull, clock.skullIconVisible);
    }
}
