/*
 * Forces the first finish-line row visible with its timer on, writes names of different lengths
 * into it and measures the drawn text against the seconds counter.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The race screen's finish-line board as it is drawn.</summary>
public class RaceBoardTests
{
    [Theory]
    [InlineData("Guest-82379")]
    [InlineData("Bartholomew the Magnificent")]
    [InlineData("W")]
    public void A_name_of_any_length_ends_before_the_time(string name)
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        var row = AssetsManager.instance.playersFinishLineRows[0];
        // The parent needs activating too: a row under an inactive parent stays inactive in the
        // hierarchy.
        row.Transform.Parent.GameObject.SetActive(true);
        row.GameObject.SetActive(true);
        row.showTimer(true);
        row.playerName.Text = name;
        level.Game.Frames(1);

        var (_, _, text) = row.playerName.Drawn(new NullDraw2D().MeasureText);
        var seconds = row.seconds.GetComponent<RectTransform>().ScreenRect;
        Assert.True(text.X + text.Width <= seconds.X, $"'{name}' ends at {text.X + text.Width:0.0}, the time starts at {seconds.X:0.0}");
        // Text of no width would satisfy the check above, so an undrawn name must fail here.
        Assert.True(text.Width > 0f);
    }
}
