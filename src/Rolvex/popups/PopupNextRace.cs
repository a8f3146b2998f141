/*
 * Shows the state of the level between two races and lets the player go on, replay or leave. Most
 * handlers only set a flag and close the card, and Complete reads the flags afterwards to carry
 * out the choice. A video without reward or a visit to the energy store brings the card back with
 * the same three callbacks. If the loadout is empty, next race and energy replay first ask for
 * confirmation, and OK then runs the same completion action directly.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The card between two races of an elimination level: races done, energy, objective stars and the loadout;
/// next race, replay (one energy or a rewarded video), or back to the map, carried out after the slide-out.
/// </summary>
public sealed class PopupNextRace : PanelPopup
{
    public Label description, energy, track_number, track_number_next;
    public TrackProgressPanel progressPanel;
    public UILevelObjective[] objectives;
    internal LoadoutStrip loadoutPanel;
    internal UIOptionButton nextButton, replayButton, replayAdButton, backButton, energyButton;
    /// <summary>
    /// The powerups bank picked in the loadout strip; it is written back to the user data only if
    /// bankChanged is set.
    /// </summary>
    int bank;
    bool bankChanged;
    /// <summary>
    /// The player's choice, cleared by each OnDisplay. Complete checks video, energy store, map and
    /// replay in that order, and no flag at all means the next race.
    /// </summary>
    bool _backToMenu, _replay, _showEnergyPopup, _watchAd;
    Action _nextCallback, _replayCallback, _backToMenuCallback, _onCompleteCallback;

    public static void show(Action nextCallback, Action replayCallback, Action backToMenuCallback)
    {
        var p = Popups.Get<PopupNextRace>();
        p._nextCallback = nextCallback; p._replayCallback = replayCallback; p._backToMenuCallback = backToMenuCallback;
        // Kept in a field as well as in the request, because the empty loadout question has to run
        // it from OK. It holds the callbacks of this call, so a later show does not change them.
        p._onCompleteCallback = () => p.Complete(nextCallback, replayCallback, backToMenuCallback);
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, Params(p._onCompleteCallback));
    }

    void Complete(Action next, Action replay, Action back)
    {
        if (_watchAd)
        {
            // Replays only if the video was rewarded; otherwise the card is shown again.
            PopupAdvertising.showVideo(14, rewarded => { if (rewarded) replay?.Invoke(); else show(next, replay, back); });
            return;
        }
        if (_showEnergyPopup)
        {
            // The purchase result is ignored: the card returns in either case, and the player can
            // then press replay again.
            PopupBuyEnergy.show(_ => show(next, replay, back));
            return;
        }
        if (_backToMenu) back?.Invoke();
        else if (_replay) replay?.Invoke();
        else next?.Invoke();
    }

    protected internal override void BuildLayout()
    {
        Frame(1400, 1000, PopupStyle.Green, "RACE COMPLETED");
        description = PopupStyle.TextBox(face, "Description", "", 660, 60, -330, -330, 32, PopupStyle.Ink, bold: true, wrap: false);
        description.Alignment = HorizontalAlign.Left;
        energy = PopupStyle.EnergyPill(face, OnShowEnergyPopup, out energyButton);
        progressPanel = RaceHud.ProgressPanel(face.RectTransform);
        progressPanel.GetComponent<RectTransform>().Anchor(new System.Numerics.Vector2(0.5f, 0.5f)).At(340, -330);
        (track_number, track_number_next) = RaceHud.TrackNumbers(progressPanel);
        // The three objective rows are 125 apart, and OnDisplay relies on there being exactly
        // three.
        objectives = new[] { -220f, -95f, 30f }.Select((y, i) => UILevelObjective.Create(face, "Objective" + i, 1280, y)).ToArray();
        loadoutPanel = LoadoutStrip.Create(face, 210);
        loadoutPanel.bankChanged += changeLoadoutBank;
        replayButton = PopupStyle.Button(face, "Replay", "REPLAY  1", 400, 120, -440, 410, PopupStyle.Blue, onReplay, IconArt.Energy, 42);
        replayAdButton = PopupStyle.Button(face, "ReplayAd", "REPLAY", 400, 120, 0, 410, PopupStyle.Purple, PeplayByWatchingAd, IconArt.Video, 42);
        nextButton = PopupStyle.Button(face, "Next", "NEXT RACE", 400, 120, 440, 410, PopupStyle.Green, onPlayNext, fontSize: 44);
        var header = face.GameObject.FindInChildren("Header").GetComponent<RectTransform>();
        backButton = PopupStyle.Button(header, "Back", "MAP", 150, 90, 0, 0, PopupStyle.Red, onBackToMapClick, fontSize: 38);
        // Moves the button's parent, not the button itself, to the right edge of the header, 24
        // units inside it.
        backButton.Transform.Parent.GameObject.GetComponent<RectTransform>().Anchor(new System.Numerics.Vector2(1f, 0.5f)).At(-24f, 0f);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // Must come before any input, as a flag left from the last display would steer Complete to
        // the old choice.
        _watchAd = _showEnergyPopup = _backToMenu = _replay = bankChanged = false;
        bank = User.ReadPowerupsBank();
        loadoutPanel.Show(bank);
        int level = Progression.ActiveLevel;
        description.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}, RACE {1} OF {2} COMPLETED",
            level, Progression.RaceIndex, Progression.GetTracksInLevel(level));
        energy.Text = RaceContext.EnergyText;
        var hud = AssetsManager.instance;
        // The progress and track numbers are copied from the race's own display; each part that is
        // missing there leaves the card's present content as it is.
        if (hud?.trackProgressPanel != null) progressPanel.copyFrom(hud.trackProgressPanel);
        if (hud?.track_number != null) track_number.Text = hud.track_number.Text;
        if (hud?.track_number_next != null) track_number_next.Text = hud.track_number_next.Text;
        var stored = Objectives.ReadCompletedObjectives(level);
        // Null means the level has no set of three, and the objective rows are then left
        // untouched.
        var three = UILevelObjective.ThreeOf(level);
        if (three != null)
            for (int n = 1; n <= 3; n++)
                objectives[n - 1].ResetValues(UILevelObjective.IsLit(level, n, stored), stored.Contains(n), three[n - 1].description);
        RaceContext.ShowObjectivesButton(RaceContext.LevelType == Track.LevelType.ELIMINATION, clickable: false);
        PlaySound(SoundClipId.WON_POINT);
        return true;
    }

    public void changeLoadoutBank(int index)
    {
        bank = index;
        bankChanged = true;
    }

    void StoreBank()
    {
        // Without a change nothing is written, so merely opening the card leaves the stored bank
        // alone.
        if (bankChanged) User.SetPowerupsBank(bank);
    }

    public void dismiss()
    {
        RaceContext.ShowObjectivesButton(false);
        hide();
    }

    /// <summary>Asks before racing with an empty loadout; OK runs <paramref name="ok"/>, Cancel brings the card back.</summary>
    void ConfirmEmptyLoadout(Action ok)
    {
        // Copied now because the fields are replaced by the next show, which could come before
        // Cancel is pressed.
        Action next = _nextCallback, replay = _replayCallback, back = _backToMenuCallback;
        HandOver(() => PopupGenericConfirm.show("EMPTY LOADOUT", "Are you sure you want to play with an empty loadout?", "OK", "Cancel",
            ok, () => show(next, replay, back)));
    }

    public void onPlayNext()
    {
        // Stored before the question about the empty loadout, so the chosen bank is kept even if
        // the player cancels.
        StoreBank();
        // No flag is set on this path, so running the completion action from OK leads to the next
        // race.
        if (loadoutPanel.AllSlotsEmpty) { var done = _onCompleteCallback; ConfirmEmptyLoadout(() => done?.Invoke()); return; }
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        dismiss();
    }

    public void onReplay()
    {
        StoreBank();
        if (loadoutPanel.AllSlotsEmpty)
        {
            var done = _onCompleteCallback;
            // Energy is taken only after OK, so Cancel costs nothing. It has to happen before the
            // completion action, which reads the flags set here.
            ConfirmEmptyLoadout(() => { TakeReplayEnergy(); done?.Invoke(); });
            return;
        }
        TakeReplayEnergy();
        dismiss();
    }

    /// <summary>
    /// Sets exactly one flag: replay if a unit of energy could be taken, otherwise the energy
    /// store.
    /// </summary>
    void TakeReplayEnergy()
    {
        if (Inventory.SubstractEnergy(1)) { _replay = true; PlaySound(SoundClipId.BUTTON_CONFIRM); }
        else _showEnergyPopup = true;
    }

    /// <summary>
    /// The video does not start here; Complete starts it once the card has closed.
    /// </summary>
    public void PeplayByWatchingAd() { _watchAd = true; dismiss(); }

    public void OnShowEnergyPopup() { _showEnergyPopup = true; dismiss(); }

    public void onBackToMapClick()
    {
        // The chosen bank is kept when leaving for the map too, not only when racing on.
        StoreBank();
        _backToMenu = true;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        dismiss();
    }
}
