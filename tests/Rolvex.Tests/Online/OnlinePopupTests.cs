/*
 * Drives the leaderboard and profile popups frame by frame and checks the texts, rows and pictures
 * they end up showing. Some tests use a real ServerKit filled with players. Others use a
 * ScriptedServer that can hold back a chosen reply until Release, which brings about late answers
 * on purpose. Replies arrive while frames run, so each step waits with FramesUntil for a visible
 * sign of the reply before it asserts or goes on. The last test draws both popups in a real window
 * and saves screenshots.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Tests.Startup;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Online;

[ExpectsLoggedError("Popups instance couldn't be found", "the boards are opened in a bare scene, which makes its popup manager")]
public class OnlinePopupTests
{
    /// <summary>A server holding <paramref name="players"/> players with 100, 200, ... coins; returns their uids and first device ids in that order.</summary>
    static async Task<List<(string uid, string did)>> Players(ServerKit kit, int players)
    {
        var list = new List<(string, string)>();
        // Counting from 1 puts the player with 100 * (k + 1) coins at index k of the list. Player
        // 3 alone gets a name with non-ASCII letters, to carry UTF-8 through the server and back.
        for (int i = 1; i <= players; i++)
        {
            var r = await kit.StartupAsync("dev-" + i, coins: 100 * i, nickname: i == 3 ? "Zoë Ünal" : "P");
            list.Add((r["uid"], r["first_did"]));
        }
        return list;
    }

    /// <summary>This device plays as <paramref name="player"/> and opens the leaderboard.</summary>
    static void Open(ServerKit kit, (string uid, string did) player, int coins)
    {
        // Server address, identity and coins have to be in place before show, which starts the
        // load. The coins set here are the device's own and may differ from the server's: one test
        // passes 25 for a player stored with 100.
        Application.Options.Server = kit.Server.BaseUrl;
        GameData.instance.playerProfile.uid = player.uid;
        User.SaveFirstDid(player.did);
        Inventory.ResetAllCurrencies(20, coins, 0);
        PopupMassiveLeaderboard.show(null, true);
    }

    [Fact]
    public async Task TheTopBoardShowsTheRichestFirstAndThePlayersPosition()
    {
        using var game = new GameFixture();
        await using var kit = await ServerKit.StartAsync();
        var uids = await Players(kit, 12);
        Open(kit, uids[3], 400);
        var board = Popups.Get<PopupMassiveLeaderboard>();
        // All ten rows fill only because there are at least ten players; with fewer, this wait
        // would run out.
        game.FramesUntil(() => board.rows.All(r => r.GameObject.ActiveSelf), 600);
        Assert.Equal(new[] { "1,200", "1,100", "1,000" }, board.rows.Take(3).Select(r => r.coins.Text));
        Assert.Equal(("1", "10"), (board.rows[0].position.Text, board.rows[9].position.Text));
        // Player 4 has 400 coins and the eight players with 500 to 1,200 are ahead, hence position
        // 9.
        Assert.Equal("your world position is 9 of 12 players", board.position.Text);
        Assert.True(board.starBurst1.GameObject.ActiveSelf);
        var mine = Assert.Single(board.rows, r => r.IsLocalPlayer);
        Assert.Equal(MassiveLeaderboardItem.highlight_color, mine.background.Color);

        board.loadMyposition();
        // the page around rank 9: ranks 4 to 12
        game.FramesUntil(() => board.rows[0].position.Text == "4" && board.rows.Count(r => r.GameObject.ActiveSelf) == 9, 600);
        Assert.Equal("900", board.rows[0].coins.Text);
        Assert.False(board.starBurst1.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task APoorOrUnrankedPlayerIsAskedToPlayMoreAndARowOpensTheRemoteProfile()
    {
        using var game = new GameFixture();
        await using var kit = await ServerKit.StartAsync();
        var uids = await Players(kit, 3);
        Open(kit, uids[0], 25);
        var board = Popups.Get<PopupMassiveLeaderboard>();
        // The server holds three players, so only the first three rows can become active.
        game.FramesUntil(() => board.rows.Take(3).All(r => r.GameObject.ActiveSelf), 600);
        Assert.Equal("play more to be part of the leaderboard", board.position.Text);
        Assert.Equal("Zoë Ünal", board.rows[0].playerName.Text);

        board.rows[0].ShowProfilePopup();
        var profile = Popups.Get<PopupRemoteProfile>();
        // The races won are filled from the reply, so "1" signals that it has arrived and the
        // other fields can be read.
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupRemoteProfile>() && profile.racesWon.Text == "1", 600);
        // the richest is player 3 here, whose name comes back decoded as UTF-8
        Assert.Equal(("Zoë Ünal", ServerCall.TodayUtc(), "3", "GB"), (profile.playerName.Text, profile.playingSince.Text, profile.racesCompleted.Text, profile.CountryFlag.Text));
        Assert.All(profile.luckyCharmIcons, c => Assert.False(c.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReplyForABoardNoLongerAskedForIsNotApplied(bool lateReplyFails)
    {
        using var game = new GameFixture();
        // Counts the requests for the top board. Interlocked and Volatile keep the count right
        // when requests are handled on another thread than the test's frames.
        int tops = 0;
        ScriptedServer.Request late = null;
        using var server = new ScriptedServer
        {
            // the top board of the second opening answers only when the test lets it
            Holds = r => r.Path == "massive_leaderboard/" && r["pos"] == "-1" && Interlocked.Increment(ref tops) == 2
                         && Interlocked.Exchange(ref late, r) == null,
            Handler = r =>
            {
                if (r.Path != "massive_leaderboard/") return new ScriptedServer.Answer(200, "");
                // Each board reply carries a signature made from its own request's pass, so a late
                // reply is still correctly signed and has to be turned down for another reason.
                string check = "&pass=" + ScriptedServer.Sign(r["pass"]);
                // The offset l=3 makes the first row show position 4, while the top board's l=0
                // starts at 1. Position and name together tell which reply filled the board.
                if (r["pos"] != "-1") return new ScriptedServer.Answer(200, "recs=1&k0=" + Uri.EscapeDataString("u2|3|FR|500|Mine") + "&l=3" + check);
                if (lateReplyFails && ReferenceEquals(r, late)) return new ScriptedServer.Answer(200, "e=too%20late" + check);
                return new ScriptedServer.Answer(200, "recs=1&k0=" + Uri.EscapeDataString("u1|4|GB|900|Top") + "&pp=4&total=12&l=0" + check);
            },
        };
        Inventory.ResetAllCurrencies(20, 400, 0);
        PopupMassiveLeaderboard.show(null, true);
        var board = Popups.Get<PopupMassiveLeaderboard>();
        // The first opening has to finish before the dismissal, so that the second top board
        // request is the one made by the reopened popup.
        game.FramesUntil(() => board.rows[0].GameObject.ActiveSelf && board.rows[0].playerName.Text == "Top", 600);
        board.dismiss();
        game.FramesUntil(() => !board.IsVisible(), 240);

        // opened again with a fresh load: the player's page is asked for while the top board is on its way
        PopupMassiveLeaderboard.show(null, true);
        // Waits until the held request has reached the server; only then is the player's page the
        // newer request.
        game.FramesUntil(() => board.IsVisible() && Volatile.Read(ref tops) == 2, 600);
        board.loadMyposition();
        game.FramesUntil(() => board.rows[0].GameObject.ActiveSelf && board.rows[0].playerName.Text == "Mine", 600);
        server.Release();
        // Three logged responses are the first top board, the player's page and the late top
        // board. The 30 frames after them give a wrongly applied reply time to show.
        game.FramesUntil(() => game.Lines.Count(l => l.Contains("MassiveLeaderboard", StringComparison.Ordinal) && l.Contains("WWW response", StringComparison.Ordinal)) >= 3, 600);
        game.Frames(30);
        // The empty status matters when the late reply is an error: its message must not appear
        // over a page that loaded well.
        Assert.Equal(("Mine", "4", ""), (board.rows[0].playerName.Text, board.rows[0].position.Text, board.status.Text));
        Assert.False(board.starBurst1.GameObject.ActiveSelf);

        // the top board was not kept from the late reply: it is asked for again
        board.loadTop10();
        game.FramesUntil(() => board.rows[0].GameObject.ActiveSelf && board.rows[0].playerName.Text == "Top", 600);
        // One request came from the first opening, one was held, and this one is new. A count of 2
        // would mean the late reply had been kept as the top board.
        Assert.Equal(3, Volatile.Read(ref tops));
    }

    [Fact]
    public void AProfileReplyForAProfileNoLongerShownIsNotApplied()
    {
        using var game = new GameFixture();
        ScriptedServer.Request first = null;
        using var server = new ScriptedServer
        {
            // the first profile's reply comes only when the test lets it
            Holds = r => r.Path == "profile/" && Interlocked.CompareExchange(ref first, r, null) == null,
            Handler = r => r.Path != "profile/" ? new ScriptedServer.Answer(200, "")
                : ReferenceEquals(r, first) ? new ScriptedServer.Answer(200, "nickname=Ann&races_won=1&country=FR")
                : new ScriptedServer.Answer(200, "nickname=Bob&races_won=2"),
        };
        PopupRemoteProfile.show("1", null, null);
        var p = Popups.Get<PopupRemoteProfile>();
        // The first request must have reached the server before the dismissal, or there would be
        // no late reply to test.
        game.FramesUntil(() => p.IsVisible() && server.Requests("profile/").Count == 1, 600);
        p.dismiss();
        PopupRemoteProfile.show("2", null, null);
        game.FramesUntil(() => p.IsVisible() && p.racesWon.Text == "2", 600);
        server.Release();
        game.FramesUntil(() => game.Lines.Count(l => l.Contains("GetProfile SUCCESS", StringComparison.Ordinal)) == 2, 600);
        game.Frames(10);
        // Bob's reply names no country, so the flag text has to stay empty. "FR" here would mean
        // that Ann's reply had been mixed in.
        Assert.Equal(("Bob", "2", ""), (p.playerName.Text, p.racesWon.Text, p.CountryFlag.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSocialNetworksPictureIsShownOnTheProfileItWasAskedForOnly(bool anotherProfileShown)
    {
        using var game = new GameFixture(boot: true, server: "none");
        game.FramesUntil(() => SceneManager.ActiveScene?.Name == "Menu", 1200);
        var fb = RolvexApp.instance.Facebook;
        bool answered = false;
        // The sign-in supplies the user id whose picture is asked for below, so the test waits for
        // both the answer and a valid login.
        fb.login((_, _) => answered = true);
        game.FramesUntil(() => answered && fb.isValidLogin(), 600);

        PopupRemoteProfile.show("9", null, null);
        var p = Popups.Get<PopupRemoteProfile>();
        game.FramesUntil(() => p.IsVisible() && !p.animating, 600);
        var picture = p.GameObject.FindInChildren("PlayerPicture").GetComponent<Image>();
        // Earlier steps may have logged texture downloads already, so the wait further down looks
        // for a count above this one.
        int downloads = game.Lines.Count(l => l.Contains("Texture</b></color> WWW response", StringComparison.Ordinal));
        p.refreshPicture(fb.user_id);
        if (anotherProfileShown)
        {
            p.dismiss();
            PopupRemoteProfile.show("8", null, null);
            game.FramesUntil(() => p.IsVisible() && game.Lines.Any(l => l.Contains("getting remote profile for uid=8", StringComparison.Ordinal)), 600);
        }
        // The download finishes in both cases. With another profile open, its picture must be
        // dropped on arrival, and the five extra frames give it the chance to be shown wrongly.
        game.FramesUntil(() => game.Lines.Count(l => l.Contains("Texture</b></color> WWW response", StringComparison.Ordinal)) > downloads, 600);
        game.Frames(5);
        // the side of the picture shown: 0 for the default one
        int side = picture.Sprite == p.card.defaultPicture ? 0 : picture.Sprite.Texture.Width;
        Assert.Equal(anotherProfileShown ? 0 : FacebookManager.PICTURE_SIDE, side);
    }

    /// <summary>A 2x1 PNG: a red and a blue pixel.</summary>
    const string TWO_PIXELS = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII=";

    [Theory]
    [InlineData(TWO_PIXELS, true)]
    [InlineData("bm90IGEgcGljdHVyZQ==", false)]   // Base64 of text, not a picture
    [InlineData("%%%not base64", false)]
    public void TheRemoteProfilesPictureIsDecodedAndShownAndAnythingElseLeavesTheDefault(string pic, bool shown)
    {
        using var game = new GameFixture();
        // Base64 can contain +, / and =, which mean something else in a form-encoded reply, so the
        // picture is escaped.
        using var server = new ScriptedServer { Handler = r => r.Path == "profile/"
            ? new ScriptedServer.Answer(200, "nickname=Ann&races_won=4&pic=" + Uri.EscapeDataString(pic)) : new(200, "") };
        PopupRemoteProfile.show("9", null, null);
        var p = Popups.Get<PopupRemoteProfile>();
        game.FramesUntil(() => p.racesWon.Text == "4", 600);
        var picture = p.GameObject.FindInChildren("PlayerPicture").GetComponent<Image>();
        // A decoded picture's texture is named RemotePicture; any other name means the default is
        // still in place.
        Assert.Equal(shown, picture.Sprite.Texture.Name == "RemotePicture");
        if (shown)
        {
            Assert.Equal((2, 1), (picture.Sprite.Texture.Width, picture.Sprite.Texture.Height));
            // Checking both pixels shows that the picture is neither mirrored nor has red and blue
            // swapped.
            Assert.Equal(new Color32(255, 0, 0, 255), picture.Sprite.Texture.GetPixel(0, 0));
            Assert.Equal(new Color32(0, 0, 255, 255), picture.Sprite.Texture.GetPixel(1, 0));
        }
    }

    [Fact]
    public void AFailedRemoteProfileKeepsWhatTheRowKnewAndShowsNotAvailable()
    {
        using var game = new GameFixture();
        // Port 1 on the local machine, where no server is expected to listen, makes the request
        // fail without any outside network.
        Application.Options.Server = "http://127.0.0.1:1/";
        // The row supplies the name and country, which stay on the card. The dates and races won,
        // which only the server could give, turn into "n/a".
        var row = PopupMassiveLeaderboard.LeaderboardRawData.Parse("9|3|FR|500|Zoe");
        PopupRemoteProfile.show("9", row, null);
        var p = Popups.Get<PopupRemoteProfile>();
        game.FramesUntil(() => p.racesWon.Text == "n/a", 600);
        Assert.Equal(("Zoe", "FR", "n/a", "n/a"), (p.playerName.Text, p.CountryFlag.Text, p.playingSince.Text, p.lastUpdate.Text));
    }

    /// <summary>
    /// A full time is cut to its date, an empty one shows "---", and a text too short to hold a
    /// date is shown whole. Door 2 lights the third icon; -1 and 7 fall outside 0 to 2 and light
    /// none.
    /// </summary>
    [Theory]
    [InlineData("2026/01/02 10:11:12", "2026/01/02", 2)]
    [InlineData("", "---", -1)]
    [InlineData("2026/01", "2026/01", 7)]
    public void TheProfileCardShowsTheProfilesFigures(string lastUpdate, string shown, int door)
    {
        using var game = new GameFixture();
        var profile = GameData.instance.playerProfile;
        User.SaveLastUpdate(lastUpdate);
        (profile.races_completed, profile.races_started, profile.races_won) = (12, 15, 4);
        User.SetMouseDoorNumber(door);
        PopupProfile.show(null);
        var card = Popups.Get<PopupProfile>();
        game.FramesUntil(() => Popups.IsPopupTypeShown<PopupProfile>(), 60);
        // Completed races are shown against started ones (12 of 15), and won races against
        // completed ones (4 of 12).
        Assert.Equal((shown, "12/15", "4/12"), (card.lastUpdate.Text, card.racesCompleted.Text, card.racesWon.Text));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == door), card.luckyCharmIcons.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void TwoProfileRequestsEachRunTheirOwnCallerOnce()
    {
        using var game = new GameFixture();
        var ran = new List<string>();
        PopupProfile.show(() => ran.Add("first"));
        // Asked for while the first request is still open, so it has to wait its turn and keep its
        // own callback.
        PopupProfile.show(() => ran.Add("second"));
        var card = Popups.Get<PopupProfile>();
        foreach (var expected in new[] { "first", "second" })
        {
            // A card that is still animating is not dismissed yet. Each round waits for it to
            // settle, closes it, and then expects that request's callback as the newest entry.
            game.FramesUntil(() => Popups.IsPopupTypeShown<PopupProfile>() && card.IsVisible() && !card.animating, 120);
            card.dismiss();
            game.FramesUntil(() => ran.Count > 0 && ran[^1] == expected, 120);
        }
        Assert.Equal(new[] { "first", "second" }, ran);
    }

    /// <summary>Screenshots of the world leaderboard and of the profile card, kept for inspection.</summary>
    [WindowFact]
    public void TheLeaderboardAndTheProfileCardAreDrawn()
    {
        string dir = TestEngine.NewTempDir("rolvex-online-popups");
        string shots = WindowSession.ShotFolder("rolvex-online-shots");
        // The session takes plain delegates, so the asynchronous start is waited for with Result.
        var kit = WindowSession.Run(_ => ServerKit.StartAsync().Result);
        var uids = WindowSession.Run(_ => Players(kit, 12).Result);
        var saved = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            EngineLoop.Init(new EngineOptions { DataDir = dir, Server = kit.Server.BaseUrl }, window);
            new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().BackgroundColor = new ColorF(0.1f, 0.15f, 0.4f);
            Collectibles.Init(Progression.EconomyKit.FullCatalogue());
            // Index 5 is the player stored with 600 coins, the same amount as set on the device
            // below.
            GameData.instance.playerProfile.uid = uids[5].uid;
            User.SaveFirstDid(uids[5].did);
            Inventory.ResetAllCurrencies(20, 600, 0);
            PopupMassiveLeaderboard.show(null, true);
            var board = Popups.Get<PopupMassiveLeaderboard>();
            // The server answers in real time, so each frame is preceded by a short sleep; 600
            // rounds allow at least 1.2 seconds. The 30 frames that follow let the board settle
            // before the shot.
            for (int i = 0; i < 600 && !board.rows.All(r => r.GameObject.ActiveSelf); i++) { Thread.Sleep(2); EngineLoop.Frame(); }
            for (int i = 0; i < 30; i++) EngineLoop.Frame();
            bool a = window.SaveScreenshot(Path.Combine(shots, "world-leaderboard.png"));
            board.dismiss();
            User.SetPlayerNickname("Marble Ace");
            User.SetMouseDoorNumber(1);
            GameData.instance.playerProfile.create_date = "2026/01/01";
            PopupProfile.show(null);
            for (int i = 0; i < 90; i++) EngineLoop.Frame();
            bool b = window.SaveScreenshot(Path.Combine(shots, "profile.png"));
            // The engine is reset inside the session, after both shots and before the server is
            // disposed.
            EngineLoop.Reset();
            return a && b;
        });
        WindowSession.Run(_ => { kit.DisposeAsync().AsTask().Wait(); });
        Assert.True(saved);
        var image = PngImage.Load(Path.Combine(shots, "world-leaderboard.png"));
        var centre = image[image.Width / 2, image.Height / 2];
        // The camera's background has red and green of about 26 and 38 out of 255, so values above
        // 150 show that the board was drawn over it.
        Assert.True(centre.R > 150 && centre.G > 150, $"the board's face covers the centre: {centre}");
        // Only the engine's data folder is removed; the screenshots stay.
        Directory.Delete(dir, true);
    }
}
