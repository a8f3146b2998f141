using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The back key during a race: a press that closes a popup never opens the quit dialog too.</summary>
public class BackKeyTests
{
    [Fact]
    public void APressThatClosesAPopupOpensNoQuitDialogEvenHeldTheNextPressDoes()
    {
        using var f = new LevelFixture();
        f.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        var input = new ScriptedInputSource();
        Input.Source = input;
        PopupGenericInfo.show("Note", "A popup over the race", "OK", null, false);
        f.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupGenericInfo>() && Popups.Get<PopupGenericInfo>().IsVisible() && !Popups.Get<PopupGenericInfo>().animating, 120);

        // held for a second, far longer than the key's repeat
        input.HoldKey(Input.EscapeKey);
        f.Game.Frames(60);
        input.ReleaseKey(Input.EscapeKey);
        f.Game.Frames(60);
        Assert.False(Popups.IsPopupTypeShown<PopupGenericInfo>());
        Assert.False(Popups.IsPopupTypeShown<PopupQuit>());

        input.HoldKey(Input.BackspaceKey);
        f.Game.Frames(1);
        input.ReleaseKey(Input.BackspaceKey);
        f.Game.FramesUntil(() => Popups.IsPopupTypeShown<PopupQuit>(), 60);
    }
}
