using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Core;

/// <summary>
/// The game playing itself (--autoplay): on every popup it presses the button a player would press once the popup
/// has been on screen for a moment (a tutorial card is tapped), the player's marble races under the
/// computer-opponent logic, a new player plays the tutorial, and the app quits with success when it is back on the
/// menu after a level.
/// </summary>
public sealed class Autoplay : Component
{
    /// <summary>Seconds a popup stays on screen before its button is pressed.</summary>
    public const float PRESS_DELAY = 1f;

    /// <summary>The buttons pressed, by name, in order of preference: play on, revive, collect, acknowledge.</summary>
    static readonly string[] Preferred =
        { "Play", "Tap", "ResumeWithAd", "Resume", "Next", "ReviveEnergy", "ReviveFree", "Collect", "Skip", "Ok", "Yes", "BackToMap", "GiveUp", "Close" };

    static readonly string[] Revives = { "ReviveEnergy", "ReviveFree" };

    /// <summary>Levels this process has entered the race scene for.</summary>
    static int levelsStarted;

    PopupTask pending;
    float shownFor;

    public override void Start()
    {
        SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = true;
        if (GetComponent<RolvexGame>() != null) { levelsStarted++; return; }
        if (GetComponent<RolvexMenu>() == null) return;
        if (levelsStarted > 0)
        {
            Log.Info("Autoplay: level played, back on the menu");
            Application.Quit(0);
            return;
        }
    }

    public override void Update()
    {
        var task = Popups.instance != null ? Popups.GetCurrentTask() : null;
        if (task != pending) { pending = task; shownFor = 0f; }
        if (task == null) return;
        var popup = Popups.Get(task.Type);
        if (popup == null || !popup.IsVisible() || popup.animating) return;
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor < PRESS_DELAY) return;
        var button = Choose(popup);
        if (button == null) return;
        Log.Info($"Autoplay: {task.Type.Name} \"{NameOf(button)}\"");
        shownFor = 0f;
        button.ExecuteClick();
    }

    /// <summary>A popup button is named by the holder that shows and hides it.</summary>
    static string NameOf(UIOptionButton b) => b.Transform.Parent?.GameObject.Name ?? b.Name;

    /// <summary>The first preferred button on screen; a revive only while there is energy to pay for it.</summary>
    static UIOptionButton Choose(BasePopup popup)
    {
        var shown = popup.GameObject.GetComponentsInChildren<UIOptionButton>()
            .Where(b => b.IsActiveAndEnabled && (Inventory.energy > 0 || !Revives.Contains(NameOf(b))))
            .ToList();
        foreach (var name in Preferred)
        {
            var b = shown.Find(x => NameOf(x) == name);
            if (b != null) return b;
        }
        return null;
    }
}
