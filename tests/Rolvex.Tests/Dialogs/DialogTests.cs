/*
 * Checks that dialog callbacks wait for the closing animation and that a reused box starts clean.
 * A test shows a dialog, presses a button or lets another popup displace it, and then compares
 * what the callbacks recorded.
 */
using Rolvex.Dialogs;
using Xunit;

namespace Rolvex.Tests.Dialogs;

public class DialogTests
{
    [Theory]
    [InlineData("yes", "yes")]
    [InlineData("no", "no")]
    [InlineData("displaced", "no")]
    public void AConfirmationRunsTheChosenActionAfterItsSlideOutAndNoWhenItGivesWay(string how, string heard)
    {
        using var h = new PopupHarness();
        string got = null;
        PopupGenericConfirm.show("T", "C", "Y", "N", () => got = "yes", () => got = "no");
        var dialog = h.Shown<PopupGenericConfirm>();
        if (how == "yes") dialog.onConfirmYes();
        else if (how == "no") dialog.onConfirmNo();
        else PopupStatus.show("CONNECTING", "", null, 0f, null);
        // Nothing may be heard yet: the action runs after the slide-out, which needs the frames
        // run below.
        Assert.Null(got);
        h.Settle();
        Assert.Equal(heard, got);
    }

    [Fact]
    public void AnInformationBoxClearsItsTextThenCallsBackAndTheNextOneStartsFresh()
    {
        using var h = new PopupHarness();
        var heard = new List<string>();
        PopupGenericInfo.show("ONE", "first", "OK", () => heard.Add(Rolvex.Dialogs.Popups.Get<PopupGenericInfo>().contentField.Text), false);
        PopupGenericInfo.show("TWO", "second", "OK", () => heard.Add("two"), false);
        h.Shown<PopupGenericInfo>().dismiss();
        var second = h.Shown<PopupGenericInfo>();
        Assert.Equal(("TWO", "second"), (second.titleField.Text, second.contentField.Text));
        // The first callback reads the text field itself, so the empty string proves that clearing
        // came before the call; "two" is absent because the second box is still open.
        Assert.Equal(new[] { "" }, heard);
    }
}
