using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Tests.Startup;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.GameFlow;

public class RaceDialogWindowTests
{
    /// <summary>Where the screenshots of these tests are kept for inspection.</summary>
    static string ShotPath(string name) => Path.Combine(WindowSession.ShotFolder("rolvex-race-dialog-shots"), name);

    static bool Settled<T>() where T : BasePopup => Popups.IsPopupTypeShown<T>() && Popups.Get<T>().IsVisible() && !Popups.Get<T>().animating;

    /// <summary>Boots the game offline in the window and starts <paramref name="level"/> from the menu as a player does; then runs <paramref name="body"/>.</summary>
    static T InRace<T>(int level, Func<RaylibPlatform, GameFixture, T> body) =>
        WindowSession.Run(window =>
        {
            using var race = new LevelFixture(level, "none", window);
            return body(window, race.Game);
        });

    [WindowFact]
    public void The_quit_dialog_stands_over_the_running_race()
    {
        string png = ShotPath("quit-dialog.png");
        var saved = InRace(1, (window, game) =>
        {
            game.FramesUntil(() => !Popups.isThereAnyPopupShown, 600);
            RolvexGame.instance.onBackToMainMenuButtonClick();
            game.FramesUntil(Settled<PopupQuit>, 600);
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
        var (saved, ring) = InRace(0, (window, game) =>
        {
            game.FramesUntil(Settled<PopupTutorialSpeed>, 3000);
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
