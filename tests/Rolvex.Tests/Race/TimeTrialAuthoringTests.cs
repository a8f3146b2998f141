/*
 * Records a ghost run with TimeTrialAuthoring and plays the resulting bytes back through
 * SimulationControl, so that writing and reading are checked against each other. The splits read
 * back must also agree with the time the run reports. A second test checks that the command-line
 * parser throws on bad arguments. Playback goes through static state, which is why the first test
 * resets it in the end even when it fails.
 */
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Server;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Race;

/// <summary>A ghost run recorded headless on a challenge's track, as the game server has the game make them.</summary>
public class TimeTrialAuthoringTests
{
    [Fact]
    public void A_run_carries_a_split_at_each_checkpoint_and_at_the_finish_under_even_indexes()
    {
        Log.ToConsole = false;
        string track = TimeTrialChallenge.For("2026/01/01").Signature;
        string dir = TestEngine.NewTempDir("rolvex-tt-authoring");
        try
        {
            var run = TimeTrialAuthoring.Record(track, 7, 120f, dir);
            Assert.NotNull(run);
            Assert.Equal(4, run.powers.Length);

            // the run plays back as a time trial's ghost on that track
            RaceTestWorld.Init();
            RaceTestWorld.MakeRace(Track.LevelType.TIME_TRIAL, RaceTestWorld.MakeBall());
            // LoadRecordingNow takes no arguments, so the level, the track signature and the
            // payload all have to be in place before the call.
            Economy.Progression.ActiveLevel = Economy.Progression.TIME_TRIAL_LEVEL_NUMBER;
            SimulationControl.web_signature = track;
            SimulationControl.payload = run.bytes;
            Assert.True(SimulationControl.LoadRecordingNow());
            Assert.Equal(track, SimulationControl.raceData.signature);
            // Indexes 0, 2 and 4 are the checkpoints and 6 is the finish. Equality with the sorted
            // list shows that the times never fall along the track.
            var splits = new[] { 0, 2, 4, 6 }.Select(i => SimulationControl.GetTimetrialCheckPointValue((byte)i)).ToArray();
            Assert.All(splits, s => Assert.True(s > 0f));
            Assert.Equal(splits.OrderBy(s => s), splits);
            // An index without a split reads as 0, so 0 means "no time" here and the check above
            // for values over 0 proves that the splits exist.
            Assert.Equal(0f, SimulationControl.GetTimetrialCheckPointValue(8));
            Assert.Equal(0f, SimulationControl.GetTimetrialCheckPointValue(1)); // the stepping control's recorder was idle
            // its time is the finish split's, in hundredths
            var (secs, cent) = Core.GameUtils.splitTime(splits[3]);
            Assert.Equal(secs * 100 + cent, run.hundredths);
        }
        finally
        {
            SimulationControl.Reset();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// In order: an option where the output file belongs, no signature, a malformed signature, a
    /// seed that is no number, and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--record-time-trial", "--signature", "26.400")]
    [InlineData("--record-time-trial", "out.bytes")]
    [InlineData("--record-time-trial", "out.bytes", "--signature", "26g.400")]
    [InlineData("--record-time-trial", "out.bytes", "--signature", "26.400", "--seed", "x")]
    [InlineData("--record-time-trial", "out.bytes", "--signature", "26.400", "--colour", "red")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args) =>
        Assert.Throws<ArgumentException>(() => TimeTrialAuthoring.Parse(args));
}
