using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// For developers: cheats and switches. Win the race or the level at once, unlock every marble, jump ahead in
/// progression, hide the interface, the camera's and the player's auto-pilot, and open a time trial for a date.
/// </summary>
public sealed class PopupDebugOptions : PanelPopup
{
    /// <summary>The total stars the marble unlock grants.</summary>
    public const int ALL_STARS = 119;
    /// <summary>The challenge name handed to the time trial from here.</summary>
    public const string CHALLENGE = "XXXXXX";

    public Label autoCameraLabel, autoPilotLabel;

    /// <summary>Queued; when it has gone, the information popup's text is emptied and the callback runs.</summary>
    public static void show(Action callback) => Popups.Get<PopupDebugOptions>().AddToQueue(PopupPriority.EXTRA_HIGH, true, Params(() =>
    {
        var info = Popups.Get<PopupGenericInfo>();
        if (info?.contentField != null) info.contentField.Text = "";
        callback?.Invoke();
    }));

    protected internal override void BuildLayout()
    {
        Frame(1200, 940, PopupStyle.Purple, "DEBUG OPTIONS", dismiss);
        var pilot = PopupStyle.Button(face, "AutoPilot", "", 520, 90, -280, -240, PopupStyle.Blue, toggleAutoPilotAI, fontSize: 32);
        autoPilotLabel = PopupStyle.LabelOf(pilot);
        var camera = PopupStyle.Button(face, "AutoCamera", "Auto-Camera", 520, 90, 280, -240, PopupStyle.Blue, toggleAutoCamera, fontSize: 32);
        autoCameraLabel = PopupStyle.LabelOf(camera);
        PopupStyle.Button(face, "WinRace", "WIN RACE", 520, 90, -280, -125, PopupStyle.Green, instantWinRace, fontSize: 34);
        PopupStyle.Button(face, "WinLevel", "WIN LEVEL", 520, 90, 280, -125, PopupStyle.Green, instantWinLevel, fontSize: 34);
        PopupStyle.Button(face, "UnlockMarbles", "UNLOCK ALL MARBLES", 520, 90, -280, -10, PopupStyle.Orange, unlockAllMarbles, fontSize: 32);
        PopupStyle.Button(face, "ToggleUI", "TOGGLE UI", 520, 90, 280, -10, PopupStyle.Orange, toggleUI, fontSize: 34);
        PopupStyle.Button(face, "Plus10", "PROGRESSION +10", 520, 90, -280, 105, PopupStyle.Orange, progressionPlus10, fontSize: 32);
        PopupStyle.Button(face, "SetTo40", "PROGRESSION = 40", 520, 90, 280, 105, PopupStyle.Orange, progressionSetTo40, fontSize: 32);
        PopupStyle.Button(face, "TimeTrialToday", "TIME TRIAL TODAY", 520, 90, -280, 220, PopupStyle.Blue, () => PlayTimeTrial(""), fontSize: 32);
        PopupStyle.Button(face, "TimeTrialYesterday", "TIME TRIAL YESTERDAY", 520, 90, 280, 220, PopupStyle.Blue,
            () => PlayTimeTrial(PopupDebugTimeTrial.DaysAgo(1)), fontSize: 30);
        PopupStyle.Button(face, "Close", "CLOSE", 380, 100, 0, 350, PopupStyle.Red, dismiss, fontSize: 40);
    }

    static CameraFollow RaceCamera => AssetsManager.instance?.mainCamera?.GameObject.GetComponent<CameraFollow>();

    protected override bool OnDisplay(PopupTask task)
    {
        PlaySound(SoundClipId.POPUP);
        var camera = RaceCamera;
        if (camera != null) autoCameraLabel.Text = "Auto-Camera " + OnOff(camera.autoControl);
        autoPilotLabel.Text = "Auto-Pilot AI " + OnOff(SimulationControl.AUTO_PLAY);
        return true;
    }

    static string OnOff(bool on) => on ? "(ON)" : "(off)";

    static void Confirm() => Fx.SoundManagerX.instance?.play(SoundClipId.BUTTON_CONFIRM, true);

    /// <summary>The computer drives the player's marble while the switch is on.</summary>
    public void toggleAutoPilotAI()
    {
        Confirm();
        SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = !SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG;
        hide();
    }

    public void toggleAutoCamera()
    {
        Confirm();
        var camera = RaceCamera;
        if (camera != null) camera.autoControl = !camera.autoControl;
        hide();
    }

    public void toggleUI()
    {
        Confirm();
        var canvas = AssetsManager.instance?.canvas;
        if (canvas != null) canvas.Enabled = !canvas.Enabled;
        hide();
    }

    public void dismiss() => hide();

    public void instantWinRace()
    {
        RolvexGame.instance?.DebugInstantWinTrack();
        hide();
    }

    public void instantWinLevel()
    {
        RolvexGame.instance?.DebugInstantWin();
        hide();
    }

    /// <summary>
    /// All stars and every marble of the catalogue collected, then the level won. Marbles already collected are left
    /// alone: put on the ready list again they would stay there, collected and ready at once.
    /// </summary>
    public void unlockAllMarbles()
    {
        Objectives.SaveTotalStars(ALL_STARS);
        foreach (var marble in Collectibles.MarblesCollection ?? new List<MarbleItem>())
        {
            if (Inventory.CollectedMarbles?.Contains(marble) ?? false) continue;
            if (!(Inventory.ReadyToCollectMarbles?.Contains(marble) ?? true)) Inventory.ReadyToCollectMarbles.Add(marble);
            Inventory.CollectMarble(marble);
        }
        instantWinLevel();
    }

    /// <summary>Nine levels ahead and the next episode; the instant win adds the tenth level.</summary>
    public void progressionPlus10()
    {
        Progression.LastUnlockedLevel += 9;
        Progression.ActiveLevel = Progression.LastUnlockedLevel;
        Progression.ShownStation = (ushort)Progression.LastUnlockedLevel;
        Progression.CurrentEpisode += 1;
        instantWinLevel();
    }

    /// <summary>Level 39 of the fourth episode, then the instant win to level 40.</summary>
    public void progressionSetTo40()
    {
        Progression.LastUnlockedLevel = 39;
        Progression.ActiveLevel = 39;
        Progression.ShownStation = 39;
        Progression.CurrentEpisode = Progression.LastSeenEpisode = 3;
        instantWinLevel();
    }

    public void PlayTimeTrial(string str)
    {
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
        PopupDebugTimeTrial.OpenTimeTrial(str, CHALLENGE);
    }
}
