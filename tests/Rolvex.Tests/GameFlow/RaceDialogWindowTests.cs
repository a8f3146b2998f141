using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Support;
using Levels = global::Rolvex.Economy.Progression;
using Xunit;

namespace Rolvex.Tests.GameFlow;

public class RaceDialogWindowTests
{
    /// <summary>Where the screenshots of these tests are kept for inspection.</summary>
    static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), "rolvex-race-dialog-shots", name);

    static void FramesUntil(Func<bool> condition, int max)
    {
        for (int i = 0; i < max && !condition(); i++) EngineLoop.Frame();
        Assert.True(condition());
    }

    static bool Settled<T>() where T : BasePopup => Popups.IsPopupTypeShown<T>() && Popups.Get<T>().IsVisible() && !Popups.Get<T>().animating;

    /// <summary>Boots the game offline in the window and starts <paramref name="level"/> from the menu; then runs <paramref name="body"/>.</summary>
    static T InRace<T>(int level, Func<RaylibPlatform, T> body)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-race-dialog-" + Guid.NewGuid().ToString("N"));
        try
        {
            return WindowSession.Run(window =>
            {
                Log.ToConsole = false;
                EngineLoop.Init(new EngineOptions { DataDir = dir, Server = "none" }, window);
                GameStatics.Reset();
                Game.Boot();
                FramesUntil(() => RolvexMenu.instance != null, 1200);
                Levels.LastUnlockedLevel = Levels.ActiveLevel = level;
                User.SaveCurrentProgressionLevel(level);
                RolvexGame.SetDefaultLoadout();
                if (level > 0)
                {
                    // the level card as the level's station opens it
                    PopupStartLevel.show(level, false, 0, -1, null);
                    FramesUntil(Settled<PopupStartLevel>, 1200);
                    Popups.Get<PopupStartLevel>().GameObject.GetComponentsInChildren<UIOptionButton>()
                        .First(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == "Play").ExecuteClick();
                }
                else
                {
                    // a new player's tower page starts the tutorial
                    FramesUntil(() => FrScrollerCarousel.instance != null && !FrScrollerCarousel.instance.isMoving(), 1200);
                    FrScrollerCarousel.instance.OnOptionClick(FrScrollerCarousel.PAGE_TOWER);
                }
                FramesUntil(() => RaceState.instance != null && RaceState.instance.raceRunning, 1800);
                var result = body(window);
                EngineLoop.Reset();
                GameStatics.Reset();
                return result;
            });
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [WindowFact(Skip = "the level is entered through a level card shown by hand, which the popup queue shows again in the race scene; to be entered through the menu's station")]
    public void The_quit_dialog_stands_over_the_running_race()
    {
        string png = ShotPath("quit-dialog.png");
        var saved = InRace(1, window =>
        {
            FramesUntil(() => !Popups.isThereAnyPopupShown, 600);
            RolvexGame.instance.onBackToMainMenuButtonClick();
            FramesUntil(Settled<PopupQuit>, 600);
            return window.SaveScreenshot(png);
        });
        Assert.True(saved);
        var image = PngImage.Load(png);
        // the dialog's red header band across the upper middle of the screen
        var header = image[image.Width / 2 + image.Width / 6, image.Height / 2 - image.Height * 300 / 1080];
        Assert.True(header.R > 150 && header.G < 110 && header.B < 110, $"header {header}");
    }

    [WindowFact]
    public void The_speed_card_rings_the_first_power_up_button()
    {
        string png = ShotPath("tutorial-speed.png");
        var (saved, ring) = InRace(0, window =>
        {
            FramesUntil(Settled<PopupTutorialSpeed>, 3000);
            EngineLoop.Frame();
            var rect = AssetsManager.instance.powerupButtons[0].GetComponent<RectTransform>().ScreenRect;
            return (window.SaveScreenshot(png), rect);
        });
        Assert.True(saved);
        var image = PngImage.Load(png);
        // the ring's gold edge just outside the button's box, straight below its centre
        int x = (int)(ring.X + ring.Width / 2f);
        bool gold = Enumerable.Range((int)(ring.Y + ring.Height), (int)(ring.Height * 0.3f))
            .Select(y => image[x, Math.Min(y, image.Height - 1)])
            .Any(c => c.R > 200 && c.G > 160 && c.B < 90);
        Assert.True(gold, "no ring below the button");
    }
}
