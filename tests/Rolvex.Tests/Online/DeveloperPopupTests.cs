/*
 * Drives the developer popup against a server started for the test, which hands out a bank of 23
 * track signatures from its own folder. The game is pointed at that server and booted to the menu
 * before the popup opens. The test then loads a missing bank, loads the real one through the same
 * popup, and types track numbers that are checked against it.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

public class DeveloperPopupTests
{
    [ExpectsLoggedError("Error downloading bank 'missing'", "a missing bank is one of the cases")]
    [Fact]
    public async Task ABankFromTheServersBucketIsLoadedAndTrackNumbersAreCheckedAgainstIt()
    {
        await using var kit = await ServerKit.StartAsync();
        Directory.CreateDirectory(Path.Combine(kit.Dir, "levels"));
        File.WriteAllText(Path.Combine(kit.Dir, "levels", "dev.txt"), string.Join("\n", Enumerable.Range(1, 23).Select(i => "SIG" + i)));
        using var game = new GameFixture();
        Application.Options.Server = kit.Server.BaseUrl;
        Game.Boot();
        game.FramesUntil(() => SceneManager.ActiveScene?.Name == "Menu", 1200);

        PopupDebug.show(null);
        var debug = Popups.Get<PopupDebug>();
        // Waits until the opening animation is over before the fields are used.
        game.FramesUntil(() => debug.IsVisible() && !debug.animating, 300);
        Assert.Equal("Enter the bank name below", debug.status.Text);

        debug.bank.Text = "missing";
        debug.load();
        game.FramesUntil(() => debug.status.Text.StartsWith("Error downloading bank 'missing'", StringComparison.Ordinal), 600);

        debug.bank.Text = "dev";
        debug.load();
        game.FramesUntil(() => debug.status.Text.StartsWith("Tracks:", StringComparison.Ordinal), 600);
        Assert.Equal("Tracks:<color=#22AA22>23</color>, Levels:<color=#22AA22>5</color>", debug.status.Text);

        // Numbers count from 1, so 7 shows the seventh line, SIG7. 24 is one past the end and gets
        // the range message, while 0 is turned away with the same text as letters.
        foreach (var (typed, shown) in new[]
        {
            ("abc", "<color=#AA2222>Numbers only accepted 'abc'.</color>"),
            ("0", "<color=#AA2222>Numbers only accepted '0'.</color>"),
            ("24", "<color=#AA2222>Invalid number 24</color> Accepted between 1 and 23"),
            ("7", "7 = <color=#666699>SIG7</color>"),
        })
        {
            debug.track.Text = typed;
            game.Frames(1);
            Assert.Equal(shown, debug.trackStatus.Text);
        }
        // the same number again leaves the status as it is
        debug.trackStatus.Text = "kept";
        // The field still holds 7 from the last case. If the popup checked it anew on each frame,
        // "kept" would be overwritten.
        game.Frames(1);
        Assert.Equal("kept", debug.trackStatus.Text);
    }
}
