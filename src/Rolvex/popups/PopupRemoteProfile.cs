/*
 * Shows another player's card in two stages: first the values the caller has, then the server's
 * reply. OnDisplay resets the card, takes a new ticket and sends the request; OnProfile or
 * OnFailed fills the card only if that ticket is still current. Hiding drops the tickets, so a
 * late reply cannot write over a card that has since moved on to another player. Pictures come
 * either inside the reply as Base64 text or through refreshPicture as a download, and both end in
 * ShowTexture.
 */
using System.Collections.Specialized;
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;
using Rolvex.Online;

namespace Rolvex.Dialogs;

/// <summary>Another player's public profile, from the game server; what the caller already knows shows until it arrives.</summary>
public sealed class PopupRemoteProfile : PanelPopup
{
    internal ProfileCard card;
    /// <summary>The profile shown: a reply for one shown before, or after the popup hid, is not applied.</summary>
    readonly RequestTickets _requests = new();

    public Label playerName => card.playerName;
    public Label ballName => card.ballName;
    public Label playingSince => card.playingSince;
    public Label lastUpdate => card.lastUpdate;
    public Label racesCompleted => card.racesCompleted;
    public Label racesWon => card.racesWon;
    public Label CountryFlag => card.countryFlag;
    public IReadOnlyList<GameObject> luckyCharmIcons => card.luckyCharmIcons;

    public static void show(string user_id, PopupMassiveLeaderboard.LeaderboardRawData source, Action callback)
    {
        var p = Popups.Get<PopupRemoteProfile>();
        var ps = Params(() => callback?.Invoke());
        // A null id is stored as an empty string, so OnDisplay does not have to deal with null.
        ps["user_id"] = user_id ?? "";
        ps["source"] = source;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 760, PopupStyle.Blue, "PLAYER", dismiss);
        card = ProfileCard.Build(face, new[] { "playing since", "last update", "races completed", "races won" });
        PopupStyle.Button(face, "Close", "CLOSE", 380, 100, 0, 320, PopupStyle.Red, dismiss, fontSize: 40);
    }

    public void dismiss() => hide();

    protected override bool OnDisplay(PopupTask task)
    {
        string uid = task.GetParam("user_id", "");
        var source = task.GetParam<PopupMassiveLeaderboard.LeaderboardRawData>("source", null);
        card.ballName.Text = card.playerName.Text = "...";
        card.ball.setUV(0);
        card.ballName.Text = "";
        string country = "";
        // The source is optional. Without it the name stays "..." and the country empty until the
        // reply comes.
        if (source != null)
        {
            card.playerName.Text = source.playerName ?? "";
            card.SetMarble(source.ballUV);
            country = source.country_code ?? "";
        }
        card.SetCountry(country);
        // These four values come only from the server, so they show "..." until OnProfile fills
        // them or OnFailed turns them into "n/a".
        card.playingSince.Text = card.lastUpdate.Text = card.racesCompleted.Text = card.racesWon.Text = "...";
        PlaySound(SoundClipId.POPUP);
        // The card is reused, so the last player's picture must go; it would otherwise stay for a
        // profile that has none.
        card.playerPicture.Sprite = card.defaultPicture;
        card.SetLuckyCharm(-1);
        // Taken before the request is sent, so the callbacks can compare against it. If player A's
        // card is closed and B's opened, A's late reply holds an old ticket and is dropped.
        int ticket = _requests.Next();
        ServerCall.GetProfile(uid, r => { if (_requests.IsCurrent(ticket)) OnProfile(r); }, e => { if (_requests.IsCurrent(ticket)) OnFailed(e); });
        return true;
    }

    protected override void OnHidden() => _requests.DropAll();

    /// <summary>
    /// With a valid social-network sign-in, the square picture of <paramref name="facebookID"/> at 256 x 256 is
    /// downloaded and shown as the player's picture, while this popup still shows the same profile.
    /// </summary>
    public void refreshPicture(string facebookID)
    {
        var facebook = RolvexApp.Current?.Facebook;
        if (facebook == null || !facebook.isValidLogin()) return;
        // Uses the current ticket rather than a new one; a new one would make the profile reply
        // still under way count as outdated.
        int ticket = _requests.Current;
        ServerCall.DownloadTexture(facebook.PictureUrlOf(facebookID), (texture, _) =>
        {
            if (texture != null && _requests.IsCurrent(ticket) && !IsDestroyed) ShowTexture(texture);
        });
    }

    /// <summary>
    /// Applies the fields that are present; a missing one leaves what the card already shows, such
    /// as the caller's name or marble.
    /// </summary>
    void OnProfile(NameValueCollection r)
    {
        if (IsDestroyed) return;
        if (r["create_date"] != null) card.playingSince.Text = GameUtils.PercentDecode(r["create_date"]);
        if (r["nickname"] != null) card.playerName.Text = GameUtils.PercentDecode(r["nickname"]);
        // Accepts digits only, from 0 to 255: "256", "-1" or " 7" fails to parse and the marble
        // stays as it was.
        if (r["skin"] != null && byte.TryParse(r["skin"], NumberStyles.None, CultureInfo.InvariantCulture, out byte skin)) card.SetMarble(skin);
        if (r["country"] != null) card.SetCountry(r["country"]);
        // Decoding comes first because an encoded space, "%20", would not be found by the split;
        // the part before the first space is kept.
        if (r["last_update"] != null) card.lastUpdate.Text = GameUtils.PercentDecode(r["last_update"]).Split(' ')[0];
        if (r["races_completed"] != null) card.racesCompleted.Text = r["races_completed"];
        if (r["races_won"] != null) card.racesWon.Text = r["races_won"];
        if (r["mouse_door"] != null)
            card.SetLuckyCharm(int.TryParse(r["mouse_door"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int door) ? door : 0);
        if (r["pic"] != null)
        {
            // Picture data can be very long, so the log gets at most its first 64 characters.
            Log.Info("pic=" + (r["pic"].Length > 64 ? r["pic"][..64] + "..." : r["pic"]));
            ShowPicture(GameUtils.PercentDecode(r["pic"]));
        }
    }

    /// <summary>A Base64 PNG or JPEG as the player's picture; anything else leaves the picture as it is.</summary>
    void ShowPicture(string base64)
    {
        if (string.IsNullOrEmpty(base64)) return;
        byte[] bytes;
        // Bad characters or a wrong length raise FormatException, which ends in a warning so that
        // the rest of the card stays usable.
        try { bytes = Convert.FromBase64String(base64); }
        catch (FormatException) { Log.Warning("The player's picture is not Base64: not shown"); return; }
        var texture = ImageDecoder.Decode(bytes, "RemotePicture", out string error);
        if (texture == null) { Log.Warning("The player's picture is not shown: " + error); return; }
        ShowTexture(texture);
    }

    void ShowTexture(Texture texture)
    {
        card.playerPicture.Sprite = new Sprite(texture);
        card.playerPicture.Color = ColorF.White;
    }

    void OnFailed(string error)
    {
        if (IsDestroyed) return;
        // Only the values that need the server are marked; the name, marble and country given by
        // the caller stay visible.
        card.playingSince.Text = card.lastUpdate.Text = card.racesCompleted.Text = card.racesWon.Text = "n/a";
    }
}
