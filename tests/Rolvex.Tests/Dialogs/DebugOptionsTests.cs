/*
 * Drives the developer popups through their button methods and checks the static game state they
 * change. An action closes its popup, so the tests let the frames settle before looking at the
 * result and open the popup again for a further action. Switches, levels and inventory live in
 * static members, so a test first puts the values it relies on into a known state.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Progression;
using Xunit;
using Levels = global::Rolvex.Economy.Progression;

namespace Rolvex.Tests.Dialogs;

/// <summary>The developer options and the time-trial date popups.</summary>
public class DebugOptionsTests
{
    [Fact]
    public void TheSwitchesFlipAndTheNextOpeningShowsTheirState()
    {
        using var h = new PopupHarness();
        // The camera and interface switches act on these objects, so they are built by hand before
        // the popup opens.
        var assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
        assets.canvas = Ui.Canvas("HUD");
        var cameraObject = new GameObject("Main Camera");
        assets.mainCamera = cameraObject.AddComponent<Camera>();
        var camera = cameraObject.AddComponent<CameraFollow>();
        // This switch is static and could carry over from elsewhere; the first label is expected
        // to read off.
        SimulationControl.AUTO_PLAY_AI_FROM_POPUP_DEBUG = false;

        PopupDebugOptions.show(null);
        var popup = h.Shown<PopupDebugOptions>();
        Assert.Equal(("Auto-Pilot AI (off)", "Auto-Camera (ON)"), (popup.autoPilotLabel.Text, popup.autoCameraLabel.Text));
        popup.toggleAutoPilotAI();
        h.Settle();
        Assert.False(popup.IsVisible());
        Assert.True(SimulationControl.AUTO_PLAY);

        PopupDebugOptions.show(null);
        h.Shown<PopupDebugOptions>().toggleAutoCamera();
        h.Settle();
        Assert.False(camera.autoControl);
        PopupDebugOptions.show(null);
        h.Shown<PopupDebugOptions>().toggleUI();
        h.Settle();
        Assert.False(assets.canvas.Enabled);

        PopupGenericInfo.show("INFO", "left over", "OK", null, false);
        PopupDebugOptions.show(null);
        // The popup variable still comes from the first opening, so its changed labels show that
        // the same instance is reused and refreshed when shown.
        Assert.Equal(("Auto-Pilot AI (ON)", "Auto-Camera (off)"), (popup.autoPilotLabel.Text, popup.autoCameraLabel.Text));
        popup.dismiss();
        h.Settle();
        // The info box was asked for just before the options popup, and its text must be gone once
        // that popup is dismissed.
        Assert.Equal("", Popups.Get<PopupGenericInfo>().contentField.Text);
    }

    /// <summary>
    /// Both rows start at 5 and expect one level less than the operation's name suggests: 14 for
    /// plus 10, and 39 for 40.
    /// </summary>
    public static TheoryData<string, int, int, int> Jumps => new()
    {
        // operation, last unlocked level before -> the level then won at once, its episode
        { nameof(PopupDebugOptions.progressionPlus10), 5, 14, 1 },
        { nameof(PopupDebugOptions.progressionSetTo40), 5, 39, 3 },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void TheProgressionJumpsSetTheLevelAndEpisodeBeforeTheInstantWin(string operation, int before, int level, int episode)
    {
        using var h = new PopupHarness();
        Levels.LastUnlockedLevel = Levels.ActiveLevel = before;
        // Starting from episode 0, the expected 1 and 3 have to be written by the jump.
        Levels.CurrentEpisode = 0;
        PopupDebugOptions.show(null);
        var popup = h.Shown<PopupDebugOptions>();
        // Invoked by name so that one test body serves both rows; null passes no arguments, so
        // these methods must stay public and parameterless.
        typeof(PopupDebugOptions).GetMethod(operation)!.Invoke(popup, null);
        h.Settle();
        Assert.Equal((level, level, level, episode), (Levels.LastUnlockedLevel, Levels.ActiveLevel, (int)Levels.ShownStation, Levels.CurrentEpisode));
        Assert.False(popup.IsVisible());
    }

    [Fact]
    public void UnlockingAllMarblesCollectsTheCatalogueAndGrantsAllStars()
    {
        using var h = new PopupHarness();
        Collectibles.Init(EconomyKit.FullCatalogue());
        Inventory.ReadStoredInventory();
        PopupDebugOptions.show(null);
        h.Shown<PopupDebugOptions>().unlockAllMarbles();
        h.Settle();
        Assert.Equal(PopupDebugOptions.ALL_STARS, Objectives.TotalStars);
        // Sorting both sides by id compares the contents and ignores the order in which marbles
        // were collected.
        Assert.Equal(Collectibles.MarblesCollection.Select(m => m.id).OrderBy(i => i), Inventory.CollectedMarbles.Select(m => m.id).OrderBy(i => i));
        Assert.Empty(Inventory.ReadyToCollectMarbles);
    }

    public static TheoryData<bool, string, string> TimeTrials => new()
    {
        // from the options popup (else the date popup), the date passed -> the challenge handed on
        { true, "", PopupDebugOptions.CHALLENGE },
        { false, "2026/12/16", PopupDebugTimeTrial.CHALLENGE },
    };

    [Theory]
    [MemberData(nameof(TimeTrials))]
    public void ATimeTrialDateIsHandedOnWithTheChallengeNameOfThePopup(bool options, string date, string challenge)
    {
        using var h = new PopupHarness();
        BasePopup popup;
        if (options)
        {
            PopupDebugOptions.show(null);
            var p = h.Shown<PopupDebugOptions>();
            p.PlayTimeTrial(date);
            popup = p;
        }
        else
        {
            PopupDebugTimeTrial.show(null);
            var p = h.Shown<PopupDebugTimeTrial>();
            p.PlayTimeTrial(date);
            popup = p;
        }
        h.Settle();
        Assert.False(popup.IsVisible());
        // the time-trial card took the date and challenge when it was shown
        Assert.Equal((date, challenge), (SimulationControl.specificDate, SimulationControl.challengeName));
        // The rows take their expected names from these same constants, so the lengths 6 and 9 are
        // what would catch a name cut short or extended.
        Assert.Equal(6, PopupDebugOptions.CHALLENGE.Length);
        Assert.Equal(9, PopupDebugTimeTrial.CHALLENGE.Length);
    }
}
