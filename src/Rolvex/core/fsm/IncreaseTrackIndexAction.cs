/*
 * Reports the win, advances the race index and either ends at once or waits for the next-race
 * popup. Its three callbacks go on through an interstitial, step the index back for a replay, or
 * send the graph to the menu; each path ends the action.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>After a won race: the race index advances; between the races of an elimination level the next-race popup decides how to go on.</summary>
public sealed class IncreaseTrackIndexAction : FlowAction
{
    public override string Description => "<color=#991111>Increase Track Index</color>";

    protected override void OnExecute()
    {
        var type = RaceState.instance?.current_level?.type ?? Track.LevelType.ELIMINATION;
        // Both reports come before the index advances, so they carry the race just won.
        Tracking.instance?.track("won_race", (int)type, Inv(Progression.ActiveLevel), Inv(Progression.RaceIndex), Inv(User.ReadBallPlayer()));
        float raceTime = TimeManager.instance != null ? TimeManager.instance.raceTime : 0f;
        RolvexApp.instance?.Analytics?.SendMatchEvent((int)Math.Round(raceTime, MidpointRounding.ToEven), Progression.ActiveLevel, Progression.RaceIndex, "win");

        LevelsManager.instance.increaseTrackIndex();
        if (type != Track.LevelType.ELIMINATION || Progression.RaceIndex == 0) { EndAction(); return; }

        User.SaveLastPlayedRace(Progression.RaceIndex);
        User.SaveLastPlayedLevel(Progression.ActiveLevel);
        PopupNextRace.show(OnNext, OnReplay, OnBackToMenu);
    }

    void OnNext() => Interstitial.Show(10, () => EndAction());

    void OnReplay()
    {
        if (Progression.RaceIndex > 0)
        {
            // Undoes the advance made in OnExecute: winning race 2 moved the index to 3, and a
            // replay returns it to 2 and saves that.
            Progression.RaceIndex--;
            User.SaveLastPlayedRace(Progression.RaceIndex);
        }
        EndAction();
    }

    void OnBackToMenu()
    {
        Objectives.EndAndSaveLevelObjectives();
        SendEvent(FlowVariables.APP_EVENT, FlowVariables.BACK_TO_MAIN_MENU);
        EndAction();
    }

    static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);
}
