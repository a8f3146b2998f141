/*
 * Runs the marble choosing popup against a fake selector wheel and checks what confirming stores,
 * which level text appears and how the title follows the screen's orientation. Each test builds
 * its own LevelFixture, opens the popup through Open and then steps frames by hand, because
 * closing and title changes show up in later frames. The Machine double supplies the marble on the
 * wheel and records each release, so a test can swap the marble between two confirms.
 */
using Xunit;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Tests.GameFlow;
using Levels = global::Rolvex.Economy.Progression;

namespace Rolvex.Tests.Dialogs;

public class MarbleChoiceTests
{
    /// <summary>The menu's selector machine as the popup sees it: a wheel showing one marble, and the releases asked for.</summary>
    sealed class Machine : IMarbleChoiceMachine
    {
        public byte onWheel;
        public readonly List<bool> released = new();
        public byte getBallID() => onWheel;
        public void selectBall(bool otherSide) => released.Add(otherSide);
    }

    /// <summary>
    /// Waits up to 300 frames until the popup is shown and has stopped animating. The shown check
    /// comes first, so animating is read only from a popup that is up.
    /// </summary>
    static PopupChooseMarble Open(LevelFixture level, Machine machine)
    {
        PopupChooseMarble.show(machine, false, null);
        level.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupChooseMarble>() && !Popups.Get<PopupChooseMarble>().animating, 300);
        return Popups.Get<PopupChooseMarble>();
    }

    [Fact]
    public void Play_stores_the_wheels_marble_as_the_players_and_releases_it_but_not_the_hidden_marble()
    {
        using var level = new LevelFixture();
        var machine = new Machine { onWheel = PopupChooseMarble.HIDDEN_MARBLE };
        byte before = User.ReadBallPlayer();
        var popup = Open(level, machine);
        Assert.False(popup.goldenButton.ActiveSelf);
        Assert.False(popup.shuffleButton.ActiveSelf);

        // With the hidden marble on the wheel, confirm writes nothing and releases nothing, and
        // the same popup still accepts the second confirm.
        popup.confirm();
        Assert.Equal(before, User.ReadBallPlayer());
        Assert.Empty(machine.released);

        machine.onWheel = 17;
        popup.confirm();
        Assert.Equal(17, User.ReadBallPlayer());
        Assert.Equal(new[] { false }, machine.released);
        // The key is looked up in prefs.json as well, which proves that the choice reached the
        // disk and not only memory.
        level.Game.Frames(40);
        Assert.False(popup.IsVisible());
        Assert.Contains("\"" + User.PLAYER_BALL_KEY + "\": 17", File.ReadAllText(Path.Combine(level.Game.DataDir, "prefs.json")));
    }

    /// <summary>
    /// With active level 3 and stored level 5 the label reads LEVEL 5, so the number comes from the
    /// stored level.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "TUTORIAL")]
    [InlineData(3, 5, "LEVEL 5")]
    public void The_level_text_is_the_stored_progression_level_or_the_tutorial(int active, int stored, string text)
    {
        using var level = new LevelFixture();
        Levels.ActiveLevel = active;
        User.SaveCurrentProgressionLevel(stored);
        var popup = Open(level, new Machine());
        Assert.Equal(text, popup.levelLabel.Text);
        Assert.Equal("PLAY", popup.buttonLabel.Text);
    }

    [Fact]
    public void The_title_of_the_windows_orientation_shows_and_turning_the_screen_switches_it()
    {
        using var level = new LevelFixture();
        var popup = Open(level, new Machine());
        level.Game.Frames(1);
        Assert.True(popup.landscapeTitle.ActiveSelf && !popup.portraitTitle.ActiveSelf);
        // The screen size is static and outlives the test, so the finally block restores it even
        // when an assertion fails.
        var (w, h) = (Screen.Width, Screen.Height);
        try
        {
            (Screen.Width, Screen.Height) = (h, w);
            level.Game.Frames(1);
            Assert.True(popup.portraitTitle.ActiveSelf && !popup.landscapeTitle.ActiveSelf);
            (Screen.Width, Screen.Height) = (w, h);
            level.Game.Frames(1);
            Assert.True(popup.landscapeTitle.ActiveSelf && !popup.portraitTitle.ActiveSelf);
        }
        finally { (Screen.Width, Screen.Height) = (w, h); }
    }
}
