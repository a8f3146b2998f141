/*
 * Drives generic popups through a scripted input source put in the static Input.Source, so a click
 * passes through the same input layer that polls the pointer and keys. Each test builds a harness,
 * installs the source, shows a popup and waits for it to arrive before any input. Input state then
 * changes between batches of frames, and callbacks write to a captured local that the assertions
 * read.
 */
using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Dialogs;

/// <summary>Popups driven through the input layer: the pointer pressed and released on a button's screen rectangle, and the back key.</summary>
public class PopupInputTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void ClickingAButtonRunsItsCallbackAfterThePopupHasSlidOut(int width, int height)
    {
        using var h = new PopupHarness();
        Screen.Width = width;
        Screen.Height = height;
        var input = new ScriptedInputSource();
        Input.Source = input;
        string heard = null;
        PopupGenericConfirm.show("EMPTY LOADOUT", "Are you sure you want to play with an empty loadout?", "OK", "Cancel",
            () => heard = "yes", () => heard = "no");
        var dialog = h.Shown<PopupGenericConfirm>();

        var press = dialog.yesButton;
        h.Game.Tap(input, GameFixture.Centre(press), 1);
        // The tap alone must not run the callback: the dialog is still visible here, and "yes" is
        // heard only in later frames, when it has gone.
        Assert.Null(heard);
        Assert.True(dialog.IsVisible());
        h.Game.FramesUntil(() => heard != null, 60);
        Assert.Equal("yes", heard);
        Assert.False(dialog.IsVisible());
    }

    [Fact]
    public void PressingSlidingOffAndReleasingGivesNoClick()
    {
        using var h = new PopupHarness();
        var input = new ScriptedInputSource();
        Input.Source = input;
        bool clicked = false;
        PopupGenericInfo.show("NOT AVAILABLE", "Level 12 is not available at the moment", "OK", () => clicked = true, false);
        var box = h.Shown<PopupGenericInfo>();
        input.PointerPosition = GameFixture.Centre(box.okButton);
        h.Game.Frames(1);
        input.PointerDown = true;
        h.Game.Frames(1);
        // A changed scale proves the press reached the button; without this the later no-click
        // assertion could pass because nothing was pressed.
        Assert.NotEqual(Vector3.One, box.okButton.Transform.LocalScale);
        // The pointer leaves the button while still down, so the release happens at (5, 5).
        input.PointerPosition = new Vector2(5, 5);
        h.Game.Frames(1);
        input.PointerDown = false;
        h.Game.Frames(30);
        Assert.False(clicked);
        Assert.True(box.IsVisible());
        Assert.Equal(Vector3.One, box.okButton.Transform.LocalScale);
    }

    [Fact]
    public void TheBackKeyClosesNoPopup()
    {
        using var h = new PopupHarness();
        var input = new ScriptedInputSource();
        Input.Source = input;
        string heard = null;
        PopupGenericConfirm.show("T", "C", "Y", "N", () => heard = "yes", () => heard = "no");
        var dialog = h.Shown<PopupGenericConfirm>();
        // Each key is held for one frame and followed by 30 idle frames, leaving time for a
        // slide-out or callback to show itself.
        foreach (int key in new[] { Input.EscapeKey, Input.BackspaceKey })
        {
            input.HoldKey(key);
            h.Game.Frames(1);
            input.ReleaseKey(key);
            h.Game.Frames(30);
        }
        Assert.Null(heard);
        Assert.True(dialog.IsVisible() && Rolvex.Dialogs.Popups.IsPopupTypeShown<PopupGenericConfirm>());
    }
}
