using System.Globalization;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Core;

// The HUD's other controls: clairvoyance and its cancel, the profile, settings, objectives and debug popups, and the debug operations.
public partial class RolvexGame
{
    /// <summary>The slow-motion limit of clairvoyance.</summary>
    public const float CLAIRVOYANCE_SLOW_MOTION = 10f;

    /// <summary>Placing the pin: the power-up buttons give way to accept and cancel, the world turns clairvoyant and slows down.</summary>
    public void clairvoyance()
    {
        if (powerupsManager.placingPinActive) return;
        var assets = AssetsManager.instance;
        assets?.setUIButtonsVisibility(false);
        assets?.setUIConfirmButtonsVisibility(true);
        powerupsManager.placingPinActive = true;
        materialManager.startClairVoyance();
        TimeManager.instance?.slowsDown(CLAIRVOYANCE_SLOW_MOTION);
        Fx.SoundManagerX.playUISound(SoundClipId.BUTTON_CONFIRM, 1f);
    }

    /// <summary>Ends clairvoyance's slow motion and every visual effect of the player's marble and the materials.</summary>
    public void StopAllVisualEffects()
    {
        if (powerupsManager.placingPinActive)
        {
            powerupsManager.placingPinActive = false;
            TimeManager.instance?.skipFromLowest();
        }
        race?.selectedBall?.resetAllEffects();
        materialManager.revertAllEffects();
    }

    /// <summary>The pin's cancel: effects end and the power-up buttons come back while the player's marble still races.</summary>
    public void cancelClick()
    {
        StopAllVisualEffects();
        Fx.SoundManagerX.playUISound(SoundClipId.BUTTON_CONFIRM, 1f);
        var state = race;
        bool racing = state != null && state.lastBallEliminated == null && state.raceRunning
            && state.selectedBall != null && !state.selectedBall.reachedFinishLine;
        AssetsManager.instance?.setUIButtonsVisibility(racing);
    }

    public void showProfilePopup()
    {
        if (Popups.MayOpen<PopupProfile>()) PopupProfile.show(() => { });
    }

    public void showSettingsPopup()
    {
        if (Popups.MayOpen<PopupSettings>()) PopupSettings.show(() => { });
    }

    public void showDebugMenu() => PopupDebug.show();

    public void ShowObjectives()
    {
        Tracking.instance?.track("obj_popup_s", (int)levelType, Inv(Progression.ActiveLevel), Inv(Progression.RaceIndex), "");
        PopupObjectives.show(Progression.ActiveLevel, Progression.RaceIndex);
    }

    public void quastelMoreGamesClick() => Menu.UIOptionButton.resetLastTouch();

    /// <summary>A mini clock flies from a point of the world, where the race camera shows it, to the bonus-time panel.</summary>
    public void createMiniClock(System.Numerics.Vector3 worldPosition)
    {
        var assets = AssetsManager.instance;
        var camera = assets?.mainCamera;
        var hud = assets?.canvas?.GameObject.GetComponentInChildren<Menu.RaceHud>();
        if (camera == null || hud == null) return;
        var screen = camera.WorldToScreenPoint(worldPosition);
        hud.FlyMiniClock(assets.canvas, assets.canvas.ScreenToCanvasPoint(new System.Numerics.Vector2(screen.X, screen.Y)));
    }

    public void countDownAnimation(int remaining) { }

    /// <summary>A marble rolled through a coin; the race takes no action on it.</summary>
    public void collectablePicked(Collectible collectible, Ball ball) { }

    /// <summary>Completes the active level at once and returns to the menu behind the curtain.</summary>
    public void DebugInstantWin()
    {
        int active = Progression.ActiveLevel, unlocked = Progression.LastUnlockedLevel;
        if (Progression.ActiveLevel == Progression.LastUnlockedLevel)
            while (Progression.ActiveLevel == active) Progression.IncrementProgression();
        else Progression.RaceIndex = 0;
        if (Progression.LastUnlockedLevel == unlocked + 1)
        {
            User.SaveCurrentProgressionLevel(Progression.LastUnlockedLevel);
            User.SaveShowLevelTransition(true);
        }
        BehindCurtainToMenu();
    }

    /// <summary>Puts the player's marble on the track's end block and the others two path steps before it.</summary>
    public void DebugInstantWinTrack()
    {
        var state = race;
        var end = state?.current_level?.pathBuilder?.End?.block?.path;
        if (end == null) return;
        var player = state.selectedBall;
        if (player != null && !player.reachedFinishLine) MoveTo(player, end);
        var beforeEnd = end.ins.Count > 0 && end.ins[0].ins.Count > 0 ? end.ins[0].ins[0] : null;
        if (beforeEnd == null) return;
        foreach (var b in state.balls_fallingdown.ToArray())
            if (b != player && !b.isDecoy && !b.reachedFinishLine) MoveTo(b, beforeEnd);
    }

    static void MoveTo(Ball b, PathSegment segment)
    {
        b.jumpingPath = null;
        b.currentPath = segment;
        b.resetAllEffects();
        b.resetAllForces(true);
        b.resetPositionToLast(0f);
    }
}
