/*
 * Runs a level race until it is live, empties the HUD's power-up buttons, then replays half a
 * second in the background through `SimulationControl` without rendering a frame between steps.
 */
using Rolvex.Core;
using Rolvex.Online;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>A race of level 1 caught up after the background, within one frame.</summary>
public class CatchUpHudTests
{
    [Fact]
    public void The_catch_up_charges_the_hud_power_up_buttons_by_the_time_it_simulates()
    {
        using var f = new LevelFixture(server: GameServerAddress.OFFLINE);
        f.Game.FramesUntil(() => LevelFixture.Race.raceRunning, 600);
        var buttons = AssetsManager.instance.powerupButtons;
        AssetsManager.instance.resetPowerupButtons();
        var before = buttons.Select(b => b.charging).ToArray();
        Assert.Contains(before, c => c < 1f);

        SimulationControl.ReportAppCameFromBackground(0.5f);
        SimulationControl.DisableAutoSimulation();
        int steps = 0;
        while (SimulationControl.fastForward() < 1f && steps < SimulationControl.MAX_CATCH_UP_STEPS_PER_FRAME) steps++;
        // The call that reaches 1 ends the loop uncounted, so 29 counted steps mean 30 calls: 0.5
        // s at 60 steps a second.
        Assert.Equal(29, steps);

        for (int i = 0; i < buttons.Length; i++)
            if (before[i] < 1f) Assert.True(buttons[i].charging > before[i], $"button {i} stayed at {before[i]}");
    }
}
