using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Concludes a race: the level-complete events and the profile's completed and won races by level type.</summary>
public sealed class FinishGameAction : FlowAction
{
    public override string Description => "Conclude Game";

    protected override void OnExecute()
    {
        string level = Progression.ActiveLevel.ToString(CultureInfo.InvariantCulture);
        string race = Progression.RaceIndex.ToString(CultureInfo.InvariantCulture);
        SdkStandIns.Analytics.LogEvent("level_complete", new Dictionary<string, object> { ["level"] = level, ["race"] = race });
        RolvexApp.instance?.Facebook?.trackCompleteLevel(level + "|" + race);
        var state = RaceState.instance;
        var profile = GameData.instance.playerProfile;
        if (state?.current_level != null && profile != null)
        {
            var (secs, cent) = TimeTrialReportTime.FinishTime();
            int playerTime = secs * 100 + cent;
            int challenge = SimulationControl.web_secs * 100 + SimulationControl.web_cent;
            var (completed, won) = Outcome(state.current_level.type, state.finishLineManager.finishOrder, User.ReadBallPlayer(), playerTime, challenge);
            if (completed) profile.races_completed++;
            if (won) profile.races_won++;
        }
        EndAction();
    }

    /// <summary>Whether the race counts as completed and as won, from the finish-line board's rows and the time trial's times in hundredths.</summary>
    internal static (bool completed, bool won) Outcome(Track.LevelType type, IReadOnlyList<byte> rows, byte player, int playerHundredths, int challengeHundredths) => type switch
    {
        Track.LevelType.MASSIVE => (true, rows.Contains(player)),
        // compared as numbers: no downloaded opponent time, or a faster run
        Track.LevelType.TIME_TRIAL => (true, challengeHundredths == 0 || playerHundredths < challengeHundredths),
        Track.LevelType.ELIMINATION => (true, rows.Count > 0 && rows[0] == player),
        Track.LevelType.TUTORIAL => (true, true),
        _ => (false, false),
    };
}
