/*
 * Offers the player who is out of the race a revive, the energy store or the way back to the map.
 * show packs both caller actions into the request, and OnDisplay moves them into fields that the
 * button handlers use. Handlers that open a video or the store first copy those fields into
 * locals, because a later display rewrites them. When the video or the purchase brings nothing,
 * the same card is queued again with the same two actions.
 */
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The player's marble is out: revive for one energy or after a rewarded video, buy energy, or give up and go
/// back to the map. The completion action ("onComplete") is also the revive action.
/// </summary>
public sealed class PopupGameOver : PanelPopup
{
    public Label description, energy;
    public UIOptionButton reviveButton, reviveButtonWithoutVideo;
    internal UIOptionButton reviveWithEnergyButton, giveUpButton, buyEnergyButton;
    /// <summary>
    /// Set from the request by each OnDisplay, so they belong to the display that came last.
    /// </summary>
    Action reviveCallback, backToMapCallback;

    public static void show(Action onComplete, Action onBackToMap, bool playGameOverSound)
    {
        var p = Popups.Get<PopupGameOver>();
        var ps = Params(() => onComplete?.Invoke());
        // Wrapped so that a null onBackToMap becomes an action that does nothing.
        ps["onBackToMap"] = (Action)(() => onBackToMap?.Invoke());
        ps["playGameOverSound"] = playGameOverSound;
        p.AddToQueue(PopupPriority.NORMAL, false, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1180, 820, PopupStyle.Red, "GAME OVER");
        var skull = Ui.Image(face, "Ball", IconArt.Disc, 150, 150);
        skull.Color = new ColorF(0.93f, 0.93f, 0.97f);
        skull.RectTransform.At(-420, -150);
        PopupStyle.TextBox(skull, "Face", "×_×", 150, 150, 0, -4, 56, PopupStyle.Red, bold: true, wrap: false);
        description = PopupStyle.TextBox(face, "Description", "", 760, 170, 90, -150, 46, PopupStyle.Ink);
        reviveWithEnergyButton = PopupStyle.Button(face, "ReviveEnergy", "REVIVE  1", 480, 130, -260, 60, PopupStyle.Green, restartCurrentLevel, IconArt.Energy);
        reviveButton = PopupStyle.Button(face, "Revive", "REVIVE", 480, 130, 260, 60, PopupStyle.Purple, restartWatchingAd, IconArt.Video);
        // Has the same position and size as the video button, so only one of the two may be
        // visible at a time; OnDisplay shows the video one.
        reviveButtonWithoutVideo = PopupStyle.Button(face, "ReviveFree", "REVIVE", 480, 130, 260, 60, PopupStyle.Green, restartCurrentLevel);
        giveUpButton = PopupStyle.Button(face, "GiveUp", "GIVE UP", 560, 120, 0, 250, PopupStyle.Darker(PopupStyle.Red, 0.85f), gotoMainMenu);
        energy = PopupStyle.EnergyPill(face, buyEnergy, out buyEnergyButton);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        RaceContext.EndSlowMotion();
        energy.Text = RaceContext.EnergyText;
        // The player has to choose one of the buttons, as the back button must not close this
        // card.
        allowToDismissByBackButton = false;
        reviveCallback = task.GetParam<Action>("onComplete", null);
        backToMapCallback = task.GetParam<Action>("onBackToMap", null);
        // Handlers that reopen the card pass false to get the plain popup sound instead of the
        // game over sound; a failed purchase after a revive attempt passes true.
        bool sound = task.GetParam("playGameOverSound", true);
        PopupStyle.Show(reviveButton, true);
        PopupStyle.Show(reviveButtonWithoutVideo, false);
        description.Text = RaceContext.LevelType switch
        {
            Track.LevelType.ELIMINATION => "Oh no! your marble\ncame in last, you're out.",
            Track.LevelType.MASSIVE => "Oh no! you didn't get\nthe Golden Marble.",
            _ => "Oh no! it looks like...\nYou are out!",
        };
        PlaySound(sound ? SoundClipId.GAME_OVER : SoundClipId.POPUP);
        return true;
    }

    /// <summary>
    /// Reports the revive and clears the objective progress of this race before the callback runs,
    /// so the callback already finds the progress cleared.
    /// </summary>
    void revive()
    {
        RaceContext.Telemetry("revive", RaceContext.Text(Progression.ActiveLevel), RaceContext.Text(Progression.RaceIndex), RaceContext.MarbleId);
        RaceContext.MatchEvent("revive");
        Objectives.ClearTrackProgress(Progression.RaceIndex);
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        reviveCallback?.Invoke();
    }

    void Again(bool sound) => show(reviveCallback, backToMapCallback, sound);

    public void restartCurrentLevel()
    {
        if (animating) return;
        // With energy left, one unit is taken and the revive follows at once. Otherwise nothing is
        // taken and the store opens.
        if (Inventory.SubstractEnergy(1)) { revive(); return; }
        var onRevive = reviveCallback; var onBack = backToMapCallback;
        HandOver(() => PopupBuyEnergy.show(bought =>
        {
            // a successful visit to the store revives at once
            if (bought) { reviveCallback = onRevive; backToMapCallback = onBack; revive(); }
            else show(onRevive, onBack, true);
        }));
    }

    public void restartWatchingAd()
    {
        var onRevive = reviveCallback; var onBack = backToMapCallback;
        HandOver(() => PopupAdvertising.showVideo(16, rewarded =>
        {
            // The card comes back without the game over sound when the video gave no reward.
            if (rewarded) onRevive?.Invoke(); else show(onRevive, onBack, false);
        }));
    }

    public void buyEnergy()
    {
        var onRevive = reviveCallback; var onBack = backToMapCallback;
        // The store's result is ignored: the card returns either way, and OnDisplay then reads the
        // energy text afresh.
        HandOver(() => PopupBuyEnergy.show(_ => show(onRevive, onBack, false)));
    }

    public void gotoMainMenu()
    {
        // A press during the slide animation is dropped, so the loss is not reported again while
        // the card is moving.
        if (animating) return;
        RaceContext.Telemetry("giveup", RaceContext.Text(Progression.ActiveLevel), RaceContext.Text(Progression.RaceIndex), RaceContext.MarbleId);
        RaceContext.MatchEvent("loss");
        backToMapCallback?.Invoke();
        hide();
    }
}
