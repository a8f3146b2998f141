/*
 * Shows the popup for a win and, once it closes, saves progress and decides whether to ask for a
 * rating. Both popups share saveCurrentProgressAndContinue as their callback, and the action ends
 * there or in the answer to the rating prompt.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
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
            RolvexApp.instance?.Facebook?.trackCompleteTutorial("Tutorial complete", nameof(PopupCongratsTutorial), 1);
            PopupCongratsTutorial.show(saveCurrentProgressAndContinue, false);
            return;
        }
        // Levels numbered 99998 and above get no popup and save nothing here.
        if (Progression.ActiveLevel > 99997) { EndAction(); return; }
        PopupWonRace.show(saveCurrentProgressAndContinue);
    }

    void saveCurrentProgressAndContinue()
    {
        int last = Progression.LastUnlockedLevel;
        // Only the newest unlocked level counts, and only once: replaying an older level, or one
        // already saved, writes nothing.
        if (last >= 0 && Progression.ActiveLevel == last && User.ReadSavedProgressionLevel() != last)
        {
            User.SaveCurrentProgressionLevel(Progression.ActiveLevel);
            if (last > 1) User.SaveShowLevelTransition(true);
        }
        // Asked from level 4 on, until "rate now" or "don't show" has stored a non-zero answer.
        var rate = last > 3 && User.ReadRateAppDone() == 0 ? RateRolvexApp.Instance : null;
        if (rate == null || !RatePrompt.IsDue()) { EndAction(); return; }
        // The prompt object is shared, so handlers left from an earlier win must go or they would
        // run again.
        rate.ClearEvents();
        rate.OnDontShow += () => { RatePrompt.OnDontShow(); EndAction(); };
        rate.OnRateNow += () => { RatePrompt.OnRateNow(); EndAction(); };
        rate.OnRemindLater += () => { RatePrompt.OnRemindLater(); EndAction(); };
        rate.AskForReviewNow();
    }
}
