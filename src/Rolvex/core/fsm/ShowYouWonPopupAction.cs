using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>The won level (or tutorial): its popup, then the progression is saved and the rate prompt may be offered.</summary>
public sealed class ShowYouWonPopupAction : FlowAction
{
    public override string Description => "ShowYouWonPopup";

    protected override void OnExecute()
    {
        if (RaceState.instance?.current_level?.type == Track.LevelType.TUTORIAL)
        {
            SdkStandIns.Analytics.LogEvent("tutorial_complete");
            PopupCongratsTutorial.show(saveCurrentProgressAndContinue, false);
            return;
        }
        if (Progression.ActiveLevel > 99997) { EndAction(); return; }
        PopupWonRace.show(saveCurrentProgressAndContinue);
    }

    void saveCurrentProgressAndContinue()
    {
        int last = Progression.LastUnlockedLevel;
        if (last >= 0 && Progression.ActiveLevel == last && User.ReadSavedProgressionLevel() != last)
        {
            User.SaveCurrentProgressionLevel(Progression.ActiveLevel);
            if (last > 1) User.SaveShowLevelTransition(true);
        }
        if (last > 3 && User.ReadRateAppDone() == 0 && RatePrompt.IsDue())
        {
            var prompt = SdkStandIns.RatePrompt;
            // The rate controller reports no answer: the prompt is shown and the flow goes on.
            if (prompt.Enabled) prompt.AskForReviewNow();
        }
        EndAction();
    }
}
