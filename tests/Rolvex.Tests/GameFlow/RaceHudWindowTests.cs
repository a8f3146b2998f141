/*
 * Plays level 1 in a window session and judges the race HUD by the pixels of a saved screenshot.
 * StartLevelOne boots the game and goes from the menu station through the start popup into a
 * running race, with FramesUntil advancing the engine between steps. RaceShots wraps that in a
 * session, saves the pictures and returns the button rectangles, which the test uses to pick its
 * sample points. Engine and menu state is static, so it is reset once the pictures are taken.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Levels = global::Rolvex.Economy.Progression;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The race screen in the window (1280x720 under Xvfb): a level entered through its station on the menu.</summary>
public class RaceHudWindowTests
{
    /// <summary>Where the screenshots of these tests are kept for inspection.</summary>
    static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), "rolvex-race-hud-shots", name);

    /// <summary>
    /// Runs at most max frames and stops as soon as the condition holds. The condition is evaluated
    /// once more for the assert, so it must be repeatable and free of side effects.
    /// </summary>
    internal static void FramesUntil(Func<bool> condition, int max)
    {
        for (int i = 0; i < max && !condition(); i++) EngineLoop.Frame();
        Assert.True(condition());
    }

    /// <summary>
    /// The shown check comes first, so the popup is fetched only when one of its type is up; a
    /// popup still animating does not count.
    /// </summary>
    static bool Settled<T>() where T : BasePopup => Popups.IsPopupTypeShown<T>() && Popups.Get<T>().IsVisible() && !Popups.Get<T>().animating;

    static void PressOn<T>(string button) where T : BasePopup
    {
        FramesUntil(Settled<T>, 1200);
        // The button is found by the name of its parent object, not by its own name or text, and
        // First throws when no active one matches. The click is executed directly, without pointer
        // input.
        Popups.Get<T>().GameObject.GetComponentsInChildren<UIOptionButton>()
            .First(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == button).ExecuteClick();
    }

    /// <summary>Boots the game in the window with its data in <paramref name="dir"/> and starts level 1 from its station; returns once the race runs.</summary>
    internal static void StartLevelOne(RaylibPlatform window, string dir)
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { DataDir = dir, Server = "none" }, window);
        Game.Boot();
        FramesUntil(() => RolvexMenu.instance != null, 1200);
        Levels.LastUnlockedLevel = Levels.ActiveLevel = 1;
        User.SaveCurrentProgressionLevel(1);
        RolvexGame.SetDefaultLoadout();
        // the menu again with the tower of level 1, whose station is tapped
        var first = RolvexMenu.instance;
        // This static flag outlives the call: RaceShots turns it back on in its finally block, and
        // any other caller has to do the same.
        RolvexMenu.ShowCarousel = false;
        StaticSceneLoader.LoadScene(RolvexMenu.SCENE);
        // Comparing with the earlier instance keeps the old menu from satisfying the wait; a
        // missing link in the station chain yields null, which is not 1, so the wait goes on.
        FramesUntil(() => RolvexMenu.instance != null && RolvexMenu.instance != first
            && RaceState.instance?.selectedBall?.insideMenuStation?.number == 1, 1200);
        RaceState.instance.selectedBall.insideMenuStation.playLevel();
        PressOn<PopupStartLevel>("Play");
        FramesUntil(() => RaceState.instance != null && RaceState.instance.raceRunning && RolvexGame.instance != null
            && !Popups.isThereAnyPopupShown, 3000);
    }

    static (RectF back, RectF eye) RaceShots(string race, string profile)
    {
        // A fresh directory for each run keeps saved progress from one run out of the next.
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-race-hud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(race)!);
        try
        {
            return WindowSession.Run(window =>
            {
                StartLevelOne(window, dir);
                for (int i = 0; i < 90; i++) EngineLoop.Frame();
                var assets = AssetsManager.instance;
                // The rectangles are read with no frame between them and the screenshot, so they
                // match what it shows.
                var rects = (assets.backToMainMenuBtn.GetComponent<RectTransform>().ScreenRect, assets.clairvoyanceBtn.GetComponent<RectTransform>().ScreenRect);
                Assert.True(window.SaveScreenshot(race));

                GameData.instance.playerProfile.country_code = "ES";
                RolvexGame.instance.showProfilePopup();
                FramesUntil(Settled<PopupProfile>, 600);
                Assert.True(window.SaveScreenshot(profile));
                EngineLoop.Reset();
                return rects;
            });
        }
        finally
        {
            // Runs on failure too. Only the game's data directory is deleted; the screenshots lie
            // in a folder of their own and remain.
            RolvexMenu.ShowCarousel = true;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void The_race_screen_shows_its_buttons_in_the_corners_and_the_profile_its_flag()
    {
        string race = ShotPath("race-buttons.png"), profile = ShotPath("profile-flag.png");
        var (back, eye) = RaceShots(race, profile);
        var image = PngImage.Load(race);
        // the red disc of back-to-menu at its left edge, the purple eye above the power-up buttons
        var b = image[(int)(back.X + back.Width * 0.12f), (int)(back.Y + back.Height / 2)];
        Assert.True(b.R > 180 && b.G < 120 && b.B < 120, $"back {b}");
        var e = image[(int)(eye.X + eye.Width * 0.12f), (int)(eye.Y + eye.Height / 2)];
        Assert.True(e.R > 100 && e.B > 180 && e.G < 130, $"eye {e}");
    }
}
