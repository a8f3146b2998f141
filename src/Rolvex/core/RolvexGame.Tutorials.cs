using System.Globalization;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;

namespace Rolvex.Core;

// The power-up tutorials that stop the race at tutorial boxes, and the skip of a tutorial or a massive race.
public partial class RolvexGame
{
    /// <summary>Tutorial indexes from this one up open the information card.</summary>
    public const int TUTORIAL_INFO_INDEX = PopupTutorialInfo.FIRST_INDEX;

    /// <summary>One power-up tutorial: its card, the HUD button it points at, what fires and which button it reveals.</summary>
    sealed record Tutorial(Action<Action, Menu.PowerUpButton, int> Show, int Anchor, Func<PowerUpsManager, bool> Fire, int Reveal, string Telemetry);

    static readonly Tutorial[] Tutorials =
    {
        new(PopupTutorialSpeed.show, 0, m => m.speedBooster(), 0, "tut_speed"),
        new(PopupTutorialJump.show, 1, m => m.jump(0.7f, race.selectedBall.GetJumpExplosionDirection()), 1, "tut_jump"),
        new(PopupTutorialShrink.show, 2, m => m.shrink(0.5f), 2, "tut_shrink"),
        new(PopupTutorialGhost.show, 3, m => m.ghostBooster(1f), -1, "tut_ghost"),
        new(PopupTutorialBrake.show, 3, m => m.Brake(), 3, "tut_brake"),
    };

    /// <summary>
    /// Fires the power-up that a tutorial's completion gives the player's marble (the recordings of the tutorial's
    /// races are made with it); false for an index without a power-up or when there is no player's marble.
    /// </summary>
    public static bool FireTutorialPowerup(PowerUpsManager manager, int index) =>
        index >= 0 && index < Tutorials.Length && race?.selectedBall != null && Tutorials[index].Fire(manager);

    /// <summary>The tutorial card types that a clear of the tutorials removes (the information card stays).</summary>
    static readonly Type[] TutorialPopupTypes =
        { typeof(PopupTutorialSpeed), typeof(PopupTutorialJump), typeof(PopupTutorialShrink), typeof(PopupTutorialGhost), typeof(PopupTutorialBrake) };

    /// <summary>The power-up cards completed in this scene's tutorial: a track that meets one again goes on without it.</summary>
    readonly HashSet<int> _tutorialsTaught = new();

    /// <summary>
    /// A tutorial box was met: its card (0 to 4) or the information card (100 and up); other indexes are ignored.
    /// A power-up card already completed in an earlier race of the tutorial is not shown again: the marbles the box
    /// froze go on at once.
    /// </summary>
    public void showTutorialPopup(int index)
    {
        if (index >= 0 && index < Tutorials.Length)
        {
            if (_tutorialsTaught.Contains(index))
            {
                resumeAllBallsFromPaused();
                return;
            }
            var t = Tutorials[index];
            t.Show(() => tutorialComplete(index), PowerupButton(t.Anchor), index);
        }
        else if (index >= TUTORIAL_INFO_INDEX) PopupTutorialInfo.show(resumeAllBallsFromPaused, null, index);
    }

    public void tutorialSpeedComplete() => tutorialComplete(0);
    public void tutorialJumpComplete() => tutorialComplete(1);
    public void tutorialShrinkComplete() => tutorialComplete(2);
    public void tutorialGhostComplete() => tutorialComplete(3);
    public void tutorialBrakeComplete() => tutorialComplete(4);

    /// <summary>The race resumes, the tutorial's power-up fires, its button is revealed and the step is reported.</summary>
    void tutorialComplete(int index)
    {
        var t = Tutorials[index];
        _tutorialsTaught.Add(index);
        resumeAllBallsFromPaused();
        FireTutorialPowerup(powerupsManager, index);
        var button = PowerupButton(t.Reveal);
        if (button != null)
        {
            button.visible = true;
            button.showAsEnabled(false);
        }
        Log.Info($"Tutorial {index} done: {t.Telemetry}");
        Tracking.instance?.track(t.Telemetry, (int)Track.LevelType.ELIMINATION, Inv(Progression.ActiveLevel), Inv(Progression.RaceIndex), "");
    }

    static Menu.PowerUpButton PowerupButton(int slot)
    {
        var buttons = AssetsManager.instance?.powerupButtons;
        return buttons != null && slot >= 0 && slot < buttons.Length ? buttons[slot] : null;
    }

    /// <summary>Every marble of the race leaves its tutorial point; then the stepping goes on.</summary>
    public void resumeAllBallsFromPaused()
    {
        var state = race;
        if (state != null)
            foreach (var b in state.balls_fallingdown.ToArray()) b.resumeFromTutorialPoint();
        SimulationControl.paused = false;
    }

    /// <summary>Forgets the boxes met and removes every power-up tutorial card, without their completions.</summary>
    public void ClearAllTutorials()
    {
        tutorialTriggers.Clear();
        ClearTutorialPopups();
    }

    /// <summary>Hides and clears the tutorial cards (the menu scene clears them too).</summary>
    internal static void ClearTutorialPopups()
    {
        if (Popups.instance == null) return;
        foreach (var type in TutorialPopupTypes) (Popups.Get(type) as PopupTutorialBase)?.hideAndClear();
    }

    /// <summary>The skip button: in the tutorial a confirmation that leaves for the menu; in a massive race the race ends at once.</summary>
    public void SkipTutorial()
    {
        var type = levelType;
        SdkStandIns.Analytics.LogEvent("tutorial_skip", new Dictionary<string, object> { ["tutorial_id"] = type.ToString() });
        if (type != Track.LevelType.MASSIVE)
        {
            RolvexApp.instance?.Facebook?.trackCompleteTutorial("Tutorial skipped", type.ToString(), 1);
            SimulationControl.paused = true;
            PopupGenericConfirm.show("QUIT TUTORIAL", "Are you sure you would like to skip this tutorial?", "YES", "CANCEL",
                confirmSkipTutorial, () => SimulationControl.paused = false);
            return;
        }
        SimulationControl.paused = true;
        race?.terminateRace();
        Fx.SoundManagerX.playUISound(Fx.SoundManagerX.SoundClipId.ITEM_COLLECT, 1f);
        float time = TimeManager.instance != null ? TimeManager.instance.raceTime : 0f;
        Tracking.instance?.track("tut_skip", (int)Track.LevelType.MASSIVE, time.ToString("000.00", CultureInfo.InvariantCulture),
            (race?.balls_fallingdown.Count ?? 0).ToString("000", CultureInfo.InvariantCulture), "");
    }

    /// <summary>The tutorial is left for the menu; a new player gets level 1 unlocked on the way.</summary>
    void confirmSkipTutorial()
    {
        Tracking.instance?.track("tut_skip", (int)Track.LevelType.ELIMINATION, Inv(Progression.ActiveLevel), Inv(Progression.RaceIndex), "");
        Popups.ClearAll();
        Progression.RaceIndex = 0;
        if (Progression.LastUnlockedLevel == 0)
        {
            Progression.ActiveLevel = 1;
            Progression.LastUnlockedLevel = 1;
            Progression.BallWasFired = true;
            User.SaveCurrentProgressionLevel(1);
        }
        race?.setAllBallsKinematic(true);
        SimulationControl.StopPlayback();
        BehindCurtainToMenu();
    }

    /// <summary>The curtain closes; then the queue is emptied and the level unloaded for the menu, without its carousel.</summary>
    void BehindCurtainToMenu()
    {
        void ToMenu()
        {
            Popups.ClearAll();
            Menu.RolvexMenu.ShowCarousel = false;
            unloadCurrentLevelAndGoToMenu();
        }
        var curtain = Fx.Curtain.instance;
        if (curtain == null) ToMenu();
        else curtain.CloseThen(ToMenu);
    }
}
