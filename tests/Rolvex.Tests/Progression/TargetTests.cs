/*
 * Feeds scripted race events to one objective target at a time and checks whether it ends up
 * completed. Each theory builds a record with Target and hands it to Run, which creates the target
 * through Objectives.CreateTarget, replays the tokens from left to right and returns IsCompleted
 * after the last one. A row therefore sees the final state, so a target that was met and then lost
 * reads as false. The last two theories skip Run and check record validation and powerup name
 * parsing directly.
 */
using Rolvex.Economy;
using Rolvex.Tests.Support;
using Rolvex.JsonDtos;
using Rolvex.Tests.Startup;
using Xunit;
using static Rolvex.Tests.Progression.EconomyKit;

namespace Rolvex.Tests.Progression;

/// <summary>
/// Each kind of target against scripts of race events in a five-race level (level 3). Script tokens:
/// "W2" race 2 won, "T2=5000" race 2 finished in 5000 cs, "U2=SPEED" SPEED fired in race 2, "C" level 3
/// completed, "C9" another level completed, "X2" race 2 cleared.
/// </summary>
public class TargetTests
{
    const int LEVEL = 3;

    /// <summary>
    /// Takes a fresh target per row, so no progress carries over between rows. A letter outside the
    /// switch is skipped without an error, while a T or U token without "=" fails on parts[1].
    /// </summary>
    static bool Run(ObjectiveTargetDto dto, string script)
    {
        using var game = new GameFixture();
        var target = Objectives.CreateTarget(LEVEL, dto);
        // Dropping empty entries turns the script "" into zero tokens, which tests an untouched
        // target; an empty token would make token[1..] throw.
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "T2=5000" gives "2" and "5000", and "W-1" gives race -1. A bare "C" leaves an empty
            // first part, so the number falls back to LEVEL.
            string[] parts = token[1..].Split('=');
            int race = parts[0].Length > 0 ? int.Parse(parts[0]) : LEVEL;
            switch (token[0])
            {
                case 'W': target.Update(TargetType.WIN_TRACK, race, 1); break;
                case 'T': target.Update(TargetType.TRACK_TIME, race, long.Parse(parts[1])); break;
                case 'U': target.Update(TargetType.USE_POWER_IN_TRACK, race, (long)Enum.Parse<PowerupType>(parts[1])); break;
                // For this event the second argument carries a level number instead of a race, so
                // "C9" reports level 9 to a target made for level 3.
                case 'C': target.Update(TargetType.COMPLETE_LEVEL, race, 1); break;
                case 'X': target.ClearTrackProgress(race); break;
            }
        }
        return target.IsCompleted;
    }

    /// <summary>
    /// Clearing races after completion does not take the completion back.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("C", true)]
    [InlineData("C9", false)]
    [InlineData("C X0 X1", true)]
    public void Complete(string script, bool done) => Assert.Equal(done, Run(Target("complete"), script));

    /// <summary>
    /// Two different races must be won: a repeated win of race 0 counts once, and races 5 and -1
    /// lie outside 0 to 4. Clearing race 3 takes its win away again.
    /// </summary>
    [Theory]
    [InlineData("W0", false)]
    [InlineData("W0 W3", true)]
    [InlineData("W0 W3 X3", false)]
    [InlineData("W0 W0", false)]
    [InlineData("W0 W5 W-1", false)]
    [InlineData("T0=1 U0=SPEED C", false)]
    public void WinXCrowns(string script, bool done) => Assert.Equal(done, Run(Target("win_x_crowns", 2), script));

    /// <summary>
    /// The times of all five races are added and must stay below the limit: 5 * 5000 = 25000
    /// passes, 5 * 6000 = 30000 equals the limit and fails. Four times sum to 20000 but leave a
    /// race missing.
    /// </summary>
    [Theory]
    [InlineData("T0=5000 T1=5000 T2=5000 T3=5000 T4=5000", true)]
    [InlineData("T0=5000 T1=5000 T2=5000 T3=5000", false)]
    [InlineData("T0=5000 T1=5000 T2=5000 T3=5000 T4=5000 X4", false)]
    [InlineData("T0=6000 T1=6000 T2=6000 T3=6000 T4=6000", false)]
    public void FinishLevelUnderTime(string script, bool done) => Assert.Equal(done, Run(Target("finish_level_under_time", 30000), script));

    /// <summary>
    /// The limit is exclusive, and race 5 is outside the level, so its 100 cs does not count.
    /// </summary>
    [Theory]
    [InlineData("T2=1999", true)]
    [InlineData("T2=2000", false)]
    [InlineData("T0=2500 T4=1500", true)]
    [InlineData("T2=1999 X2", false)]
    [InlineData("T5=100", false)]
    public void FinishAnyTrackUnderTime(string script, bool done) => Assert.Equal(done, Run(Target("finish_any_track_under_time", 2000), script));

    [Theory]
    [InlineData("T0=1999 T1=1999 T2=1999 T3=1999 T4=1999", true)]
    [InlineData("T0=1999 T1=1999 T2=1999 T3=1999 T4=2000", false)]
    [InlineData("T0=1999 T1=1999 T2=1999 T3=1999", false)]
    public void FinishEachTrackUnderTime(string script, bool done) => Assert.Equal(done, Run(Target("finish_each_track_under_time", 2000), script));

    /// <summary>
    /// Three uses must fall in one race. X1 drops the two uses before it, so the last one leaves a
    /// count of 1.
    /// </summary>
    [Theory]
    [InlineData("U0=SPEED U1=SPEED U2=SPEED", false)]
    [InlineData("U1=SPEED U1=SPEED U1=SPEED", true)]
    [InlineData("U1=SPEED U1=SPEED U1=JUMP", false)]
    [InlineData("U1=SPEED U1=SPEED X1 U1=SPEED", false)]
    public void UseXTimesInTrack(string script, bool done) => Assert.Equal(done, Run(Target("use_x_times_in_track", 3, "SPEED"), script));

    /// <summary>
    /// Uses add up over the races of the level; clearing race 2 leaves 2 of 3, and race 7 adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("U0=SPEED U1=SPEED U2=SPEED", true)]
    [InlineData("U0=SPEED U1=SPEED U2=JUMP", false)]
    [InlineData("U0=SPEED U1=SPEED U2=SPEED X2", false)]
    [InlineData("U0=SPEED U1=SPEED U7=SPEED", false)]
    public void UseXTimesInLevel(string script, bool done) => Assert.Equal(done, Run(Target("use_x_times_in_level", 3, "SPEED"), script));

    /// <summary>
    /// Counts different powerups, not uses, and wants exactly 2: SPEED twice is one kind, and BRAKE
    /// as a third kind undoes a target already met.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("U0=SPEED", false)]
    [InlineData("U0=SPEED U3=SPEED", false)]
    [InlineData("U0=SPEED U3=JUMP", true)]
    [InlineData("U0=SPEED U3=JUMP U4=BRAKE", false)]
    public void UseOnlySomeInLevel(string script, bool done) => Assert.Equal(done, Run(Target("use_only_some_in_level", 2), script));

    /// <summary>
    /// Both listed powerups must fire in the same race, in either order; an extra BRAKE does no
    /// harm.
    /// </summary>
    [Theory]
    [InlineData("U0=SPEED U1=JUMP", false)]
    [InlineData("U1=JUMP U1=BRAKE U1=SPEED", true)]
    [InlineData("U1=JUMP U1=SPEED X1", false)]
    public void UseMultipleInSameTrack(string script, bool done) => Assert.Equal(done, Run(Target("use_multiple_in_same_track", 0, null, "SPEED", "JUMP"), script));

    /// <summary>
    /// Needs both listed powerups, no other one, and the level completed. Clearing race 3 removes
    /// the BRAKE that spoiled it.
    /// </summary>
    [Theory]
    [InlineData("U0=SPEED U2=JUMP", false)]
    [InlineData("U0=SPEED U2=JUMP C", true)]
    [InlineData("U0=SPEED C", false)]
    [InlineData("U0=SPEED U2=JUMP U3=BRAKE C", false)]
    [InlineData("U0=SPEED U2=JUMP U3=BRAKE X3 C", true)]
    public void UseOnlyTheseInLevel(string script, bool done) => Assert.Equal(done, Run(Target("use_only_these_in_level", 0, null, "SPEED", "JUMP"), script));

    /// <summary>
    /// An unused powerup is not enough without "C". The record says "bomb" in lower case and still
    /// matches BOMB.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("U1=SPEED C", true)]
    [InlineData("U2=BOMB C", false)]
    [InlineData("U2=BOMB X2 C", true)]
    [InlineData("C X0 X1 X2 X3 X4", true)]
    public void DoNotUseInLevel(string script, bool done) => Assert.Equal(done, Run(Target("do_not_use_in_level", 0, null, "bomb"), script));

    /// <summary>
    /// With value 0 the won race must be free of powerups; a use in race 1 does not spoil a win in
    /// race 2.
    /// </summary>
    [Theory]
    [InlineData("W1", true)]
    [InlineData("U1=SPEED W1", false)]
    [InlineData("U1=SPEED W2", true)]
    [InlineData("W1 X1", false)]
    [InlineData("U1=SPEED", false)]
    public void UseOnlySomeAndWinTrack(string script, bool done) => Assert.Equal(done, Run(Target("use_only_some_and_win_track", 0), script));

    /// <summary>
    /// The won race itself must hold exactly the listed powerups, so SPEED in race 0 and JUMP in
    /// race 1 fail even with both won.
    /// </summary>
    [Theory]
    [InlineData("U0=SPEED U0=JUMP W0", true)]
    [InlineData("U0=SPEED W0", false)]
    [InlineData("U0=SPEED U0=JUMP U0=BRAKE W0", false)]
    [InlineData("U0=SPEED U0=JUMP", false)]
    [InlineData("U0=SPEED U1=JUMP W0 W1", false)]
    public void UseOnlyTheseAndWinTrack(string script, bool done) => Assert.Equal(done, Run(Target("use_only_these_and_win_track", 0, null, "SPEED", "JUMP"), script));

    /// <summary>
    /// 4294967296 is 2^32, whose low 32 bits are zero, hence the 0 in its message. "3" and
    /// "SPEED,JUMP" are forms Enum.Parse accepts, yet they must be refused here. Target names are
    /// case-sensitive, unlike powerup names.
    /// </summary>
    [ExpectsLoggedError("Invalid", "the invalid records are the case")]
    [Theory]
    [InlineData("use_x_times_in_track", 0, "SPEED", "Invalid value 0 in target use_x_times_in_track")]
    [InlineData("win_x_crowns", -2, null, "Invalid value -2 in target win_x_crowns")]
    [InlineData("finish_level_under_time", 4294967296L, null, "Invalid value 0 in target finish_level_under_time")]
    [InlineData("use_x_times_in_level", 1, "rocket", "Invalid powerup name: rocket")]
    [InlineData("use_x_times_in_level", 1, "3", "Invalid powerup name: 3")]
    [InlineData("use_x_times_in_level", 1, "SPEED,JUMP", "Invalid powerup name: SPEED,JUMP")]
    [InlineData("use_x_times_in_level", 1, null, "Invalid powerup name: ")]
    [InlineData("finish_fast", 1, null, "Invalid target name: finish_fast")]
    [InlineData("Complete", 1, null, "Invalid target name: Complete")]
    public void InvalidRecordsAreRefusedWithTheirMessage(string name, long value, string powerup, string message)
    {
        using var game = new GameFixture();
        var error = Assert.Throws<InvalidDataException>(() => Objectives.CreateTarget(LEVEL, Target(name, value, powerup)));
        Assert.Equal(message, error.Message);
        Assert.Contains("ERROR: " + message, game.Lines);
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("Speed")]
    [InlineData("sPEED")]
    public void PowerupNamesParseInAnyLetterCase(string name) => Assert.Equal(PowerupType.SPEED, Objectives.ParsePowerup(name));
}
