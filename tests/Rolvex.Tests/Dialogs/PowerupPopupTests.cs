/*
 * Checks what the two power-up popups report to their callers and the texts they show. Each popup
 * test builds a PopupHarness, shows a popup with callbacks that record what they hear, closes it
 * in one of several ways and runs frames until the answer is in. The callbacks are not expected at
 * the moment of the click, so the frames between are part of the check.
 */
using System.Numerics;
using Rolvex.Dialogs;
using Xunit;

namespace Rolvex.Tests.Dialogs;

public class PowerupPopupTests
{
    [Theory]
    [InlineData("EQUIP", "equip", true)]
    [InlineData("EQUIP", "close", false)]
    [InlineData("OK", "equip", true)]
    [InlineData("EQUIP", "displaced", false)]
    public void Info_popup_reports_an_equip_only_through_its_button(string label, string closedBy, bool equip)
    {
        using var h = new PopupHarness();
        // Null means that the callback has not run yet, which keeps a missing answer apart from a
        // reported false.
        bool? heard = null;
        PopupPowerupInfo.show(PowerupType.SHIELD, label, e => heard = e);
        var info = h.Shown<PopupPowerupInfo>();
        Assert.Equal((label, "SHIELD"), (info.buttonLabel.Text, info.title.Text));
        Assert.Equal(PowerupTexts.Description(PowerupType.SHIELD), info.description.Text);
        Assert.Equal(PowerupType.SHIELD, info.button.powerType);
        Assert.True(info.button.GameObject.FindInChildren(PowerupType.SHIELD.ToString()).ActiveInHierarchy);
        switch (closedBy)
        {
            case "equip": info.equip(); break;
            case "close": info.dismiss(); break;
            // Another popup pushes this one out without any choice by the player, and the caller
            // must still hear false.
            case "displaced": PopupStatus.show("CONNECTING", "Contacting store, please wait...", null, 0f, null); break;
        }
        h.Game.FramesUntil(() => heard != null, 120);
        Assert.Equal(equip, heard);
    }

    [Fact]
    public void Every_kind_has_a_title_a_description_and_a_hint()
    {
        // Runs up to but not including TOTAL, so a new kind placed before it fails here until it
        // has all three texts.
        for (var k = PowerupType.COOLDOWN_REDUCTION; k < PowerupType.TOTAL; k++)
            Assert.All(new[] { PowerupTexts.Title(k), PowerupTexts.Description(k), PowerupTexts.Hint(k) }, t => Assert.False(string.IsNullOrWhiteSpace(t), $"{k}"));
    }

    /// <summary>
    /// The offset is added to the icon's y of 120: an equipped power-up gives 320, one that is not
    /// equipped gives 350. The last column is the full list of callbacks, so dismissing must call
    /// none.
    /// </summary>
    [Theory]
    [InlineData(true, "remove", 200f, "remove JUMP")]
    [InlineData(false, "use", 230f, "use JUMP")]
    [InlineData(false, "info", 230f, "info JUMP")]
    [InlineData(false, "dismiss", 230f, "")]
    public void Tooltips_sit_below_the_icon_and_hand_back_the_chosen_action(bool equipped, string tap, float below, string expected)
    {
        using var h = new PopupHarness();
        // A list rather than a flag, so a callback that runs twice shows up as a doubled entry.
        var heard = new List<string>();
        PopupPowerupsTooltips.show(PowerupType.JUMP, new Vector3(-300f, 120f, 0f), equipped,
            p => heard.Add("info " + p), p => heard.Add("use " + p), p => heard.Add("remove " + p));
        var tips = h.Shown<PopupPowerupsTooltips>();
        Assert.Equal(new Vector2(-300f, 120f + below), tips.window.AnchoredPosition);
        Assert.Equal(equipped, tips.RemoveButton.ActiveSelf);
        Assert.Equal(!equipped, tips.UseButton.ActiveSelf);
        switch (tap)
        {
            case "remove": tips.remove(); break;
            case "use": tips.use(); break;
            case "info": tips.info(); break;
            default: tips.dismiss(); break;
        }
        h.Settle();
        h.Game.Frames(2);
        Assert.Equal(expected, string.Join(",", heard));
    }
}
