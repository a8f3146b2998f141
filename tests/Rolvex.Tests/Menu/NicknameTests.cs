/*
 * Follows the player's name through the booted menu: the guest name must read the same on the
 * profile card and in the settings, and a name typed on the card must replace it. Popups are
 * opened through RolvexMenu and awaited with Up, while clicks, taps and typing are simulated. The
 * steps form one sequence: the time trial prompt appears only while no nickname is set, so its
 * second opening proves that the typed name was stored.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Menu;

/// <summary>The player's one name: the guest name everywhere until the player types one on the profile card.</summary>
public class NicknameTests
{
    static T Up<T>(GameFixture game) where T : BasePopup
    {
        var p = Popups.Get<T>();
        // Being shown is not enough: the popup must also be visible and have finished its
        // animation before a test reads or clicks it.
        game.FramesUntil(() => Popups.IsPopupTypeShown<T>() && p.IsVisible() && !p.animating, 600);
        return p;
    }

    [Fact]
    public void The_guest_name_is_one_in_the_profile_and_the_settings_and_the_nickname_prompt_leads_to_a_field_that_sets_it()
    {
        using var game = new GameFixture(boot: true);
        game.FramesUntil(() => RolvexMenu.instance != null && MenuBottomBar.instance != null
            && (GameData.instance?.playerProfile?.startupLambdaLoaded ?? false), 1800);
        var input = new ScriptedInputSource();
        Input.Source = input;
        game.Frames(5);
        // Drops whatever popups startup has put up, so that the ones opened below are not waiting
        // behind them.
        Popups.ClearAll();
        game.Frames(60);
        string guest = User.ReadPlayerNicknameForCommunication();
        Assert.Matches(@"^Guest_\d{4,6}$", guest);

        RolvexMenu.instance.showProfilePopup();
        var profile = Up<PopupProfile>(game);
        Assert.Equal(guest, profile.playerName.Text);
        profile.dismiss();
        game.Frames(60);
        RolvexMenu.instance.showSettingsPopup();
        var settings = Up<PopupSettings>(game);
        Assert.Equal("PLAYER'S NAME: " + guest, settings.playersName.Text);
        settings.GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.Transform.Parent.GameObject.Name == "Close").ExecuteClick();
        game.Frames(60);
        RolvexMenu.instance.showProfilePopup();
        Assert.Equal(guest, Up<PopupProfile>(game).playerName.Text);
        profile.dismiss();
        game.Frames(60);

        // the time trial asks for a nickname; OK opens the card, whose name is a field
        RolvexMenu.instance.showTimeTrialPopup();
        var ask = Up<PopupGenericConfirm>(game);
        Assert.Equal("Your Nickname", ask.titleField.Text);
        ask.GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.Transform.Parent.GameObject.Name == "Yes").ExecuteClick();
        profile = Up<PopupProfile>(game);
        var typing = new ScriptedTyping();
        TextInput.Source = typing;
        game.Frames(30);
        game.Tap(input, GameFixture.Centre(profile.nickname), 2);
        Assert.True(profile.nickname.IsFocused);
        // The first frame erases as many characters as a nickname can hold, so nothing of the old
        // text remains. The second types a padded name and submits it, and the name is stored
        // trimmed.
        typing.Frames.Enqueue(new TextInputFrame("", User.NICKNAME_MAX, false));
        typing.Frames.Enqueue(new TextInputFrame("  Marble Fan ", 0, true));
        game.Frames(4);
        Assert.Equal("Marble Fan", User.ReadPlayerNickname());
        Assert.Equal("Marble Fan", profile.playerName.Text);
        profile.dismiss();
        game.Frames(60);

        RolvexMenu.instance.showTimeTrialPopup();
        game.Frames(60);
        // Matches on the title as well as the type, because PopupGenericConfirm is a general
        // dialog that can carry other questions.
        Assert.DoesNotContain(Popups.Queue, t => t.Type == typeof(PopupGenericConfirm) && t.GetParam("title", "") == "Your Nickname");
    }
}
