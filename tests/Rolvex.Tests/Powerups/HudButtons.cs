using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;

namespace Rolvex.Tests.Powerups;

/// <summary>
/// A scene registry with the race screen's power-up buttons of a loadout, each charging from its start-of-race time;
/// a press reaches the manager as the race-scene controller hands it on.
/// </summary>
public static class HudButtons
{
    public static AssetsManager Make(PowerUpsManager manager, params PowerupType[] loadout)
    {
        var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
        var canvas = Ui.Canvas(RaceHud.CANVAS_NAME);
        assets.powerupButtons = loadout.Select((kind, slot) =>
        {
            var button = PowerUpButton.Create(canvas, "PowerUp" + slot, 150f, kind, raceButton: false);
            button.btn.onClick += () => manager.executePowerup(button.powerType);
            return button;
        }).ToArray();
        assets.resetPowerupButtons();
        foreach (var b in assets.powerupButtons) b.restart(PowerUpButton.StartChargeTime(b.powerType));
        return assets;
    }

    /// <summary>Seconds the button still needs to be charged.</summary>
    public static float ChargeLeft(PowerUpButton button) => MathF.Max(0f, button.speed - button.timer);
}
