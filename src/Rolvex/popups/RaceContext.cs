using Rolvex.Economy;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>What the popups read of the race in progress and the player's wallet.</summary>
internal static class RaceContext
{
    /// <summary>The current level's type, or none outside a race.</summary>
    internal static Track.LevelType? LevelType => RaceState.instance?.current_level?.type;

    internal static int LevelTypeCode => (int)(LevelType ?? Track.LevelType.ELIMINATION);

    /// <summary>The race screen's objectives button, when the race HUD is up.</summary>
    internal static Menu.UIGamePlayObjectivesButton ObjectivesButton => Core.AssetsManager.instance?.objectivesBtn;

    /// <summary>Shows or hides the race's objectives button; <paramref name="clickable"/> sets whether its inner button takes taps.</summary>
    internal static void ShowObjectivesButton(bool visible, bool clickable = true)
    {
        var objectives = ObjectivesButton;
        if (objectives == null) return;
        if (objectives.button != null) objectives.button.Enabled = clickable;
        objectives.GameObject.SetActive(visible);
    }

    internal static string EnergyText => Core.GameUtils.formatThousands(Inventory.energy, false);

    /// <summary>Ends any race-time slow motion (popups that open during a race).</summary>
    internal static void EndSlowMotion() => TimeManager.instance?.skip();

    /// <summary>Stops a time-trial race while a dialog is open: simulation, clock, recording and marbles.</summary>
    internal static void FreezeTimeTrial()
    {
        if (LevelType == Track.LevelType.TIME_TRIAL) FreezeRace();
    }

    internal static void UnfreezeTimeTrial()
    {
        if (LevelType == Track.LevelType.TIME_TRIAL) UnfreezeRace();
    }

    /// <summary>Stops the race while a dialog is open: simulation, clock, recording and marbles; false when its clock was paused already.</summary>
    internal static bool FreezeRace()
    {
        var clock = TimeManager.instance;
        if (clock != null && clock.paused) return false;
        SimulationControl.paused = true;
        if (clock != null) clock.paused = true;
        RaceState.instance?.recorder.pauseRecording();
        RaceState.instance?.FreezeAllBalls(true);
        return true;
    }

    internal static void UnfreezeRace()
    {
        RaceState.instance?.FreezeAllBalls(false);
        var clock = TimeManager.instance;
        if (clock != null) clock.paused = false;
        RaceState.instance?.recorder.resumeFromPaused();
        SimulationControl.paused = false;
    }

    /// <summary>A telemetry event of the current level: its type, two values and the player's marble.</summary>
    internal static void Telemetry(string type, string v1, string v2, string extra) =>
        Online.Tracking.instance?.track(type, LevelTypeCode, v1, v2, extra);

    internal static string MarbleId => Core.User.ReadBallPlayer().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The analytics match event with the race time in whole seconds.</summary>
    internal static void MatchEvent(string endReason)
    {
        var app = Core.RolvexApp.Current;
        if (app == null || !app.IsInitialised) return;
        int secs = (int)MathF.Floor(TimeManager.instance?.raceTime ?? 0f);
        app.Analytics?.SendMatchEvent(secs, Progression.ActiveLevel, Progression.RaceIndex, endReason);
    }

    internal static string Text(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
