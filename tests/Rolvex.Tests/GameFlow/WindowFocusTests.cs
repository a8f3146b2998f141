using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>
/// A race on the desktop whose window loses the focus or is minimised, through the input layer: only an absence in
/// which the frames stopped for a second or more is the app coming back from the background.
/// </summary>
public class WindowFocusTests
{
    static bool MarblesShown => RaceState.instance.balls.Where(b => b != null && b.racing).All(b => b.meshRenderer() is not { } r || r.Enabled);

    static bool ResumePathTaken => Popups.Queue.Any(t => t.Type == typeof(PopupSynchronizingPhysics) || t.Type == typeof(PopupStatus))
        || !SimulationControl.autoSimulation || GameData.instance.offlineModeActive;

    /// <summary>What the window does through the scripted input, and whether the race then came back from the background.</summary>
    public static TheoryData<string, Action<ScriptedInputSource, Startup.GameFixture>, bool> Windows => new()
    {
        { "focus lost for a second of frames", (keys, game) => { keys.Focused = false; game.Frames(60); keys.Focused = true; }, false },
        { "focus lost for one frame", (keys, game) => { keys.Focused = false; game.Frames(1); keys.Focused = true; }, false },
        { "minimised for half a second, the frames running", (keys, game) => { keys.Minimised = true; game.Frames(30); keys.Minimised = false; }, false },
        {
            "frames stopped for 1.5 s", (keys, game) =>
            {
                Thread.Sleep(1500);
                keys.StopFrames(1.5);
            },
            true
        },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Only_an_absence_without_frames_takes_the_race_back_from_the_background(string why,
        Action<ScriptedInputSource, Startup.GameFixture> window, bool resumed)
    {
        using var level = new LevelFixture(server: "none");
        var game = level.Game;
        game.FramesUntil(() => RaceState.instance.raceRunning && !Popups.isThereAnyPopupShown, 600);
        var keys = new ScriptedInputSource();
        Input.Source = keys;
        game.Frames(2);
        float clock = TimeManager.instance.raceTime;

        window(keys, game);
        game.Frames(10);

        Assert.True(resumed == ResumePathTaken, why + ": " + string.Join(",", Popups.Queue.Select(t => t.Type.Name)));
        if (!resumed)
        {
            Assert.True(MarblesShown, why);
            Assert.True(TimeManager.instance.raceTime > clock, why);
            Assert.Equal(Application.IsFocused, keys.Focused);
        }
        Assert.False(Application.InBackground);
    }
}
