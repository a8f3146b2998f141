using System.Globalization;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>The lost race: the game-over popup offers a retry or the map, whose level card then ends the action.</summary>
public sealed class ShowGameOverPopupAction : FlowAction
{
    /// <summary>The player chose back-to-map on the game-over popup of the last lost race.</summary>
    public static bool backToMap;
    static ShowGameOverPopupAction() => EngineLoop.Resetting += () => backToMap = false;

    public FlowParam<int> lastRetriedTrack = new();

    public override string Description => "Show GameOver Popup";

    static Track.LevelType Type => RaceState.instance?.current_level?.type ?? Track.LevelType.ELIMINATION;

    protected override void OnExecute()
    {
        backToMap = false;
        Tracking.instance?.track("lose_race", (int)Type, Inv(Progression.ActiveLevel), Inv(Progression.RaceIndex), Inv(User.ReadBallPlayer()));
        PopupGameOver.show(onPopupClose, () => backToMap = true, true);
    }

    void onPopupClose()
    {
        if (backToMap)
        {
            Objectives.EndLevelObjectives();
            bool cooldown = Objectives.IsChestOnCoolDown();
            int total = Objectives.TotalCrowns;
            if (Type == Track.LevelType.ELIMINATION) Objectives.SaveCompletedObjectives(cooldown);
            int crowns = cooldown ? -1 : total >= Collectibles.MAX_CROWNS_IN_CHEST ? 0 : Objectives.CrownsWonThisTrack;
            // the card is the shown station's; after a tutorial race it is the tutorial's own, whose replay plays the
            // tutorial again from its first race; either is handed the race given up
            bool tutorial = Type == Track.LevelType.TUTORIAL;
            PopupStartLevel.show(tutorial ? 0 : Progression.ShownStation, true, crowns, Progression.RaceIndex, () => EndAction());
            return;
        }
        if (Type == Track.LevelType.MASSIVE) { EndAction(); return; }
        Popups.ClearAllPopupsOfType<PopupGameOver>();
        PopupFindingPlayers.show(Progression.TracksInActiveLevel - Progression.RaceIndex + 1, () => EndAction());
    }

    static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);
}
