/*
 * Plays the sign-in as a player would: the game runs inside the test, frame by frame, against a
 * local game server, and popup buttons are clicked by name. A test starts a ServerKit, makes a
 * GameFixture, sets the server's address before Game.Boot and waits for the menu; then the helpers
 * go through the profile card and the login popup. Results are read from the game's static state
 * (LoginManager, Inventory, User, GamePrefs) and from the server's store. Replies arrive while
 * frames run, so results that depend on them are awaited with FramesUntil.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Online;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

public class SignInTests
{
    static void Menu(GameFixture game) => game.FramesUntil(() => SceneManager.ActiveScene?.Name == "Menu", 1200);

    /// <summary>
    /// Waits until the popup of type T is shown, visible and no longer animating, then clicks the
    /// button whose parent object has the given name. The wait is part of the call, so presses on
    /// successive popups can simply follow one another.
    /// </summary>
    static void Press<T>(GameFixture game, string button) where T : BasePopup
    {
        UIOptionButton found = null;
        game.FramesUntil(() =>
        {
            var popup = Popups.Get<T>();
            if (!Popups.IsPopupTypeShown<T>() || !popup.IsVisible() || popup.animating) return false;
            // The name is compared with the parent's, not the button's own: the clickable
            // component sits on a child of the named object.
            found = popup.GameObject.GetComponentsInChildren<UIOptionButton>()
                .FirstOrDefault(b => b.IsActiveAndEnabled && b.Transform.Parent.GameObject.Name == button);
            return found != null;
        }, 1200);
        // The click comes after the wait and not inside its condition, which may run in many
        // frames, so the button is pressed once.
        found.ExecuteClick();
    }

    /// <summary>The guest's profile card, its log-in button and a service of the login popup; returns once the card is back.</summary>
    static void SignInFromTheProfile(GameFixture game, string service)
    {
        PopupProfile.show(null);
        Press<PopupProfile>(game, "Login");
        Press<PopupLogin>(game, service);
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupProfile>() && Popups.Get<PopupProfile>().IsVisible(), 1200);
    }

    /// <summary>
    /// A tuple compares by value, so one equality covers coins, stars and marbles. A device without
    /// collected marbles gives an empty text, not null.
    /// </summary>
    static (int coins, int stars, string marbles) Profile() =>
        (Inventory.coins, Objectives.TotalStars, GamePrefs.GetString(Inventory.COLLECTED_KEY, ""));

    /// <summary>The stored currency hash is the one of the balances as they stand.</summary>
    static void AssertHashMatches() => Assert.Equal(
        Inventory.CurrencyHash(Inventory.coins, Inventory.diamonds, Inventory.energy,
            GamePrefs.GetString(Inventory.LAST_SAVE_TIMESTAMP, ""), GamePrefs.GetInt(Inventory.TRANSACTIONS_COUNTER, 0).ToString(System.Globalization.CultureInfo.InvariantCulture)),
        GamePrefs.GetString(Inventory.CURRENCY_HASH, ""));

    [Fact]
    public async Task ASignedInPlayerOnAWipedDeviceGetsTheProfileBackAndSigningOutReturnsToTheDevice()
    {
        // One server outlives both games below, so the store is the link through which the profile
        // passes from the first to the second.
        await using var kit = await ServerKit.StartAsync();
        string socialDid;
        (int, int, string) uploaded;
        using (var game = new GameFixture())
        {
            Application.Options.Server = kit.Server.BaseUrl;
            Game.Boot();
            Menu(game);
            SignInFromTheProfile(game, "Social");
            Assert.Equal(LoginManager.LOGIN_TYPE_FACEBOOK, LoginManager.LoginType);
            string socialId = SdkStandIns.SocialNetwork.User.Id;
            Assert.Equal(socialId, LoginManager.GetSocialId());
            Assert.Equal(SdkStandIns.SocialNetwork.User.FirstName, User.ReadPlayerNickname());

            // Values a new device does not have, so that the second game can tell a restored
            // profile from its own.
            GamePrefs.SetString(Inventory.COLLECTED_KEY, "0|1|2|3|9|14");
            Objectives.SaveTotalStars(7);
            Inventory.AddCoins(250);
            // The upload takes some frames. Until the server knows the player the lookup gives
            // null, which equals no balance, so the wait goes on. Only the coins are compared
            // here; stars and marbles are checked after the sign-in on the second device.
            game.FramesUntil(() => ServerKit.Read(kit.Server.Store.FindBySignInAsync(socialId, "facebook"))?.Coins == Inventory.coins, 600);
            uploaded = Profile();
            socialDid = LoginManager.ConnectionId;
        }

        using (var game = new GameFixture())
        {
            Application.Options.Server = kit.Server.BaseUrl;
            Game.Boot();
            Menu(game);
            // The device's own identity is noted before the sign-in replaces it, because signing
            // out has to bring back exactly this pair.
            string deviceUid = GameData.instance.playerProfile.uid;
            string deviceDid = LoginManager.ConnectionId;
            Assert.NotEqual(uploaded, Profile());
            Assert.NotEqual(socialDid, deviceDid);

            SignInFromTheProfile(game, "Social");
            Assert.Equal(uploaded, Profile());
            // The coins now come from the server, so the stored hash must have been computed anew
            // for them.
            AssertHashMatches();
            Assert.Equal(socialDid, LoginManager.ConnectionId);
            Assert.NotEqual(deviceUid, GameData.instance.playerProfile.uid);

            // signing out: the guest choice of the login popup, then the start-up as this device again
            Popups.Get<PopupProfile>().dismiss();
            bool started = false;
            // The start-up is passed as the continuation of the login, so it runs after the choice
            // made in the popup below, and the flag is set once it has finished.
            LoginManager.PerformLogin(() => ServerCall.StartUp(() => started = true));
            Press<PopupLogin>(game, "Guest");
            game.FramesUntil(() => started, 600);
            Assert.Equal(LoginManager.LOGIN_TYPE_BASIC, LoginManager.LoginType);
            Assert.Equal(DeviceData.UniqueIdentifier, LoginManager.GetSocialId());
            // Same connection id and uid as before the sign-in: the device gets its old player
            // back, neither a new one nor the social one.
            Assert.Equal((deviceDid, deviceUid), (LoginManager.ConnectionId, GameData.instance.playerProfile.uid));
        }
    }

    [Fact]
    public async Task ASignedInPlayersPictureIsDownloadedFromTheSocialNetworkAndUploadedOnceAndOnlyWhenItChanged()
    {
        await using var kit = await ServerKit.StartAsync();
        using var game = new GameFixture();
        Application.Options.Server = kit.Server.BaseUrl;
        Game.Boot();
        Menu(game);
        SignInFromTheProfile(game, "Social");
        var fb = RolvexApp.instance.Facebook;
        string socialId = User.ReadFBId();
        // the social network's picture arrives after the sign-in, and the start-up being in, it goes to the game server
        game.FramesUntil(() => fb.pictureTexture != null && User.ReadFbPicHash() == GameUtils.GetMD5Hash(PngEncoder.Encode(fb.pictureTexture)), 600);
        // The store keeps the picture as Base64 text, so it is decoded before the bytes are
        // compared.
        byte[] uploaded = Convert.FromBase64String((await kit.Server.Store.FindBySignInAsync(socialId, "facebook")).Picture);
        Assert.Equal(PngEncoder.Encode(fb.pictureTexture), uploaded);
        string file = Path.Combine(game.DataDir, "picture.png");
        File.WriteAllBytes(file, uploaded);
        // Decoding the uploaded bytes shows that they form a readable PNG of the expected size,
        // which comparing them with the encoder's output does not.
        var picture = Support.PngImage.Load(file);
        Assert.Equal((FacebookManager.PICTURE_SIDE, FacebookManager.PICTURE_SIDE), (picture.Width, picture.Height));
        // the card shown again after the sign-in downloads the picture for itself
        var card = Popups.Get<PopupProfile>().card;
        // The card shows the default picture until its own download is done, so a different sprite
        // marks the end of the wait.
        game.FramesUntil(() => card.playerPicture.Sprite != card.defaultPicture, 600);
        Assert.Equal(FacebookManager.PICTURE_SIDE, card.playerPicture.Sprite.Texture.Width);
        // the badge in the middle differs from the background in the corner
        Assert.NotEqual(picture[0, 0], picture[128, 128]);
        string host = SdkStandIns.SocialNetwork.GraphHost;
        // The comparison is with a whole line, so the logged address must end at "/picture", with
        // no query after it.
        Assert.Contains("<color=#33FFFF><b>Downloading texture..." + host + "/" + socialId + "/picture</b></color>", game.Lines);
        // the SDK's dialog hid the game while the player signed in
        Assert.Equal(new[] { "False", "True" }, game.Lines.Where(l => l.StartsWith("FacebookManager :: Is game shown: ")).Select(l => l[^5..].Trim()));

        // the same bit again does nothing; a new bit examines the picture again and leaves an unchanged one alone
        await kit.Server.Store.SavePictureAsync((await kit.Server.Store.FindBySignInAsync(socialId, "facebook")).Uid, socialId, "facebook", "");
        // The stored picture was emptied just before, so an upload caused by either call would
        // show as a text that is not empty.
        LoginManager.UpdateProfilePictureProgress(LoginManager.FACEBOOK_PIC_DONE);
        LoginManager.UpdateProfilePictureProgress(LoginManager.PLATFORM_PIC_DONE);
        // Gives a wrongly started upload the frames to arrive; without them the next check would
        // pass too early.
        game.ReplyFrames();
        Assert.Equal("", (await kit.Server.Store.FindBySignInAsync(socialId, "facebook")).Picture);

        // without the current token the graph host serves no picture
        string error = null;
        ServerCall.DownloadTexture(host + "/" + socialId + "/picture?width=8&height=8&access_token=old", (_, e) => error = e);
        game.FramesUntil(() => error != null, 300);
        Assert.Contains("400", error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheGameServicesSignInStoresTheAccountAndUploadsItsPictureWhenTheServicesAreAvailable(bool available)
    {
        await using var kit = await ServerKit.StartAsync();
        using var game = new GameFixture();
        // as the command line's switch sets it
        Application.Options.GameServicesAvailable = EngineOptions.Parse(available ? new[] { "--game-services", "available" } : Array.Empty<string>()).GameServicesAvailable;
        Application.Options.Server = kit.Server.BaseUrl;
        Game.Boot();
        Menu(game);
        PopupProfile.show(null);
        Press<PopupProfile>(game, "Login");
        Press<PopupLogin>(game, "GooglePlay");
        // Without the services the login must end in an error popup and leave the player a guest:
        // no platform id, and the basic login type.
        if (!available)
        {
            game.FramesUntil(() => Popups.IsPopupTypeShown<PopupGenericConfirm>(), 600);
            Assert.Equal("LOGIN ERROR", Popups.Get<PopupGenericConfirm>().titleField.Text);
            Assert.Equal(("", LoginManager.LOGIN_TYPE_BASIC), (User.ReadPlatformId(), LoginManager.LoginType));
            return;
        }
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupProfile>() && Popups.Get<PopupProfile>().IsVisible(), 1200);
        var local = SdkStandIns.GameServices.LocalUser;
        Assert.Equal(LoginManager.LOGIN_TYPE_PLATFORM, LoginManager.LoginType);
        // The alias fills two places, the platform name and the player's nickname.
        Assert.Equal((local.Identifier, local.Alias, local.Alias), (User.ReadPlatformId(), User.ReadPlatformName(), User.ReadPlayerNickname()));
        Assert.Contains("Local User Details : " + local.Description, game.Lines);
        var platform = RolvexApp.instance.PlatformManager;
        Assert.Equal((GameServicesStandIn.ImageSide, GameServicesStandIn.ImageSide), (platform.profilePicture.Texture.Width, (int)platform.profilePicture.Size.Y));
        // opened again, the card shows the account's picture
        Popups.Get<PopupProfile>().dismiss();
        game.FramesUntil(() => !Popups.IsPopupTypeShown<PopupProfile>(), 600);
        PopupProfile.show(null);
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupProfile>() && Popups.Get<PopupProfile>().IsVisible(), 600);
        // The very same sprite object, so the card takes the picture that the platform manager
        // already holds.
        Assert.Same(platform.profilePicture, Popups.Get<PopupProfile>().card.playerPicture.Sprite);

        // the picture goes to the game server as PNG, and its hash is kept
        byte[] png = PngEncoder.Encode(platform.pictureTexture);
        // The kept hash is the sign that the upload is through, and the store is read right after
        // it without another wait.
        game.FramesUntil(() => User.ReadPlatformPicHash() == GameUtils.GetMD5Hash(png), 600);
        Assert.Equal(Convert.ToBase64String(png), (await kit.Server.Store.FindBySignInAsync(local.Identifier, LoginManager.LOGIN_TYPE_PLATFORM)).Picture);

        // signed in for the run: a second connect answers at once from what is stored
        bool? again = null;
        // No frames run between this call and the check, so the flag is set only if the callback
        // is invoked during the call itself.
        platform.connect((_, ok) => again = ok);
        Assert.True(again);
        // One such line in the whole run shows that the second connect did not authenticate again.
        Assert.Single(game.Lines, "Platform Manager authenticating...");
    }
}
