/*
 * Shows ten rows of the world ranking, either from the top or around the player's own rank, and
 * keeps both boards once fetched. loadBoard shows a kept board or asks the server; OnBoard parses
 * the reply, sorts it and stores it. showBoard then fills the rows and queues them, and LateUpdate
 * reveals them one by one. The player's own page needs the position that comes with the top board,
 * so the top board is loaded first. Each load takes a ticket, and a reply whose ticket is no
 * longer current is dropped.
 */
using System.Collections.Specialized;
using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;
using Rolvex.Menu;
using Rolvex.Online;

namespace Rolvex.Dialogs;

/// <summary>
/// The world ranking of players by coins: the top board and the page around the player's own rank, fetched
/// from the game server. Rows appear one after another; tapping a row opens that player's profile.
/// </summary>
public sealed class PopupMassiveLeaderboard : PanelPopup
{
    /// <summary>One entry of the ranking: "uid|marble|country|coins|name".</summary>
    public sealed class LeaderboardRawData
    {
        public string uid, country_code, playerName;
        public byte ballUV;
        public ulong coins;
        /// <summary>
        /// True only when both the marble and the coins could be read; an entry with too few fields
        /// stays false.
        /// </summary>
        public bool valid;

        public static LeaderboardRawData Parse(string text)
        {
            // Null becomes an empty text, which splits into a single field and so ends as an
            // invalid entry.
            var f = (text ?? "").Split('|');
            var d = new LeaderboardRawData();
            if (f.Length <= 4) return d;
            // The single & lets the coins be read even when the marble number fails.
            // NumberStyles.None accepts digits only, so "-1" or " 5" is refused, and a marble
            // above 255 does not fit the byte.
            d.valid = byte.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out d.ballUV)
                      & ulong.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out d.coins);
            (d.uid, d.country_code, d.playerName) = (f[0], f[2], f[4]);
            return d;
        }
    }

    public const int ROWS = 10;

    public Image starBurst1, starBurst2;
    public MassiveLeaderboardItem[] rows;
    public UIOptionButton closebutton, load10Button, loadMyButton;
    public Label loading, status, position;

    int _leaderboard = -1;
    LeaderboardRawData[] _topBoard, _myBoard;
    /// <summary>
    /// The position counts from 0, with -1 for unknown, while the two low values are the rank of a
    /// board's first row counted from 1.
    /// </summary>
    int _playerPosition = -1, _lowTop, _lowMy;
    /// <summary>
    /// Rows filled but not yet revealed, in the order they will appear; the two board buttons stay
    /// disabled until it is empty.
    /// </summary>
    readonly Queue<MassiveLeaderboardItem> _showTimer = new();
    float _timer;
    /// <summary>The board asked for last: a reply of an earlier request, or one that comes after the popup hid, is not applied.</summary>
    readonly RequestTickets _requests = new();

    public static void show(Action callback, bool reload)
    {
        var p = Popups.Get<PopupMassiveLeaderboard>();
        var ps = Params(callback);
        ps["reload"] = reload;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1300, 1060, PopupStyle.Gold, "WORLD LEADERBOARD", dismiss);
        starBurst1 = Ui.Image(face, "StarBurst1", IconArt.StarOn, 150, 150);
        starBurst1.RectTransform.At(-540, -440);
        starBurst2 = Ui.Image(face, "StarBurst2", IconArt.StarOn, 150, 150);
        starBurst2.RectTransform.At(540, -440);
        // Rows are 72 apart, from -330 for the first to 318 for the tenth, which leaves the
        // position line at 385 free.
        rows = Enumerable.Range(0, ROWS).Select(i => MassiveLeaderboardItem.Create(face, i, 1180, -330 + i * 72)).ToArray();
        loading = PopupStyle.TextBox(face, "Loading", "loading...", 800, 80, 0, -100, 48, PopupStyle.Ink, bold: true, wrap: false);
        status = PopupStyle.TextBox(face, "Status", "", 1100, 90, 0, 0, 34, PopupStyle.Red);
        // This label shows error text sent by the server, so tags in it must not be treated as
        // formatting.
        status.RichText = false;
        position = PopupStyle.TextBox(face, "Position", "", 1100, 56, 0, 385, 34, PopupStyle.Ink, wrap: false);
        load10Button = PopupStyle.Button(face, "Top10", "TOP 10", 380, 90, -400, 462, PopupStyle.Blue, loadTop10, fontSize: 40);
        loadMyButton = PopupStyle.Button(face, "MyPosition", "MY POSITION", 380, 90, 0, 462, PopupStyle.Purple, loadMyposition, fontSize: 40);
        closebutton = PopupStyle.Button(face, "Close", "CLOSE", 380, 90, 400, 462, PopupStyle.Red, dismiss, fontSize: 40);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        // With reload false the kept boards survive, and the top board can appear again without a
        // new request.
        if (task.GetParam("reload", true)) _topBoard = _myBoard = null;
        position.Text = "";
        loadBoard(-1);
        return true;
    }

    public void loadTop10() => loadBoard(-1);
    /// <summary>
    /// Without a known position the top board is loaded instead.
    /// </summary>
    public void loadMyposition() => loadBoard(_playerPosition < 0 ? -1 : _playerPosition);

    public void dismiss()
    {
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    void loadBoard(int pos)
    {
        _leaderboard = pos;
        // Taken even when a kept board is shown, so that a reply still on its way for an earlier
        // request cannot replace it.
        int ticket = _requests.Next();
        if (pos == -1 && _topBoard != null) { showBoard(_topBoard, _lowTop); return; }
        if (pos >= 0 && _myBoard != null) { showBoard(_myBoard, _lowMy); return; }
        for (int i = 0; i < rows.Length; i++)
        {
            // Old entries and click handlers are removed before the request goes out, so no row
            // leads to a profile of the previous board.
            rows[i].setData(i, i, null);
            rows[i].OnClick = null;
            rows[i].hide();
        }
        status.Text = "";
        loading.GameObject.SetActive(true);
        ShowBursts(false);
        ServerCall.GetMassiveLeaderboard((reply, error) =>
        {
            if (_requests.IsCurrent(ticket)) OnBoard(pos, reply, error);
        }, pos);
    }

    /// <summary>
    /// Makes the tickets given out so far stale, so a reply arriving after the popup hid is
    /// ignored.
    /// </summary>
    protected override void OnHidden() => _requests.DropAll();

    /// <summary>The reply of the board at <paramref name="board"/> (−1 the top board).</summary>
    void OnBoard(int board, NameValueCollection reply, string error)
    {
        if (IsDestroyed) return;
        // the server's error text comes URL-escaped
        if (reply == null || !string.IsNullOrEmpty(error)) { status.Text = GameUtils.PercentDecode(error); return; }
        loading.GameObject.SetActive(false);
        // A missing or unreadable number becomes 0; a leading sign is allowed because the position
        // can be -1.
        static int Int(string v) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
        // The count comes from the server, so it is limited to 1000 before that many keys, from k0
        // upwards, are read.
        int n = Math.Clamp(Int(reply["recs"]), 0, 1000);
        var entries = Enumerable.Range(0, n)
            .Select(i => LeaderboardRawData.Parse(GameUtils.PercentDecode(reply["k" + i.ToString(CultureInfo.InvariantCulture)])))
            .OrderByDescending(e => e.coins).ToArray();
        if (board == -1)
        {
            _topBoard = entries;
            // A missing "pp" must become -1, since the 0 that Int gives for a missing value would
            // mean first place.
            _playerPosition = Int(reply["pp"] ?? "-1");
            int total = Int(reply["total"]);
            // The server's offset counts from 0: an "l" of 40 makes the first row rank 41.
            _lowTop = Int(reply["l"]) + 1;
            // With fewer than 26 coins or no position the player is asked to play more; otherwise
            // position 41 is shown as 42.
            position.Text = Inventory.coins < 26 || _playerPosition < 0 ? "play more to be part of the leaderboard"
                : "your world position is " + GameUtils.formatThousands(_playerPosition + 1, false) + " of "
                  + GameUtils.formatThousands(total, false) + " players";
            showBoard(_topBoard, _lowTop);
        }
        else
        {
            _myBoard = entries;
            _lowMy = Int(reply["l"]) + 1;
            showBoard(_myBoard, _lowMy);
        }
        Log.Info("Loading MassiveLeaderboard DONE");
    }

    void showBoard(LeaderboardRawData[] data, int low)
    {
        _showTimer.Clear();
        // The stars appear only for a board that starts at rank 1.
        ShowBursts(low == 1);
        PopupStyle.SetEnabled(load10Button, false, PopupStyle.Blue);
        PopupStyle.SetEnabled(loadMyButton, false, PopupStyle.Purple);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].hide();
            // A board shorter than ten entries leaves the remaining rows hidden and out of the
            // queue.
            if (i >= data.Length) continue;
            // The rank follows from the row: with low at 41, the fourth row (i = 3) gets 44.
            rows[i].setData(i, low + i, data[i]);
            rows[i].OnClick = showProfileCard;
            _showTimer.Enqueue(rows[i]);
        }
        // LateUpdate enables the buttons after the last row, which never happens for an empty
        // board, so it is done here.
        if (_showTimer.Count == 0) EnableButtons();
    }

    void ShowBursts(bool shown)
    {
        starBurst1.GameObject.SetActive(shown);
        starBurst2.GameObject.SetActive(shown);
    }

    void EnableButtons()
    {
        PopupStyle.SetEnabled(load10Button, true, PopupStyle.Blue);
        PopupStyle.SetEnabled(loadMyButton, true, PopupStyle.Purple);
    }

    public override void Update()
    {
        if (starBurst1.GameObject.ActiveSelf)
        {
            starBurst1.RectTransform.Rotation += 50f * Time.DeltaTime;
            starBurst2.RectTransform.Rotation -= 30f * Time.DeltaTime;
        }
    }

    public override void LateUpdate()
    {
        if (_showTimer.Count == 0) return;
        _timer -= Time.DeltaTime;
        if (_timer >= 0f) return;
        // One row appears about every 0.1 seconds, so a full board takes about one second.
        _timer = 0.1f;
        var row = _showTimer.Dequeue();
        row.show();
        if (row.IsLocalPlayer)
        {
            // The number passed falls as the row index rises: 10 for index 0 and 1 for index 9.
            Fx.SoundManagerX.playUISound(SoundClipId.MARIMBA_NOTE, 10 - row.index);
            Fx.SoundManagerX.instance?.vibrate();
        }
        else Fx.SoundManagerX.playUISound(SoundClipId.BUBBLE_CLICK, 0.2f);
        if (_showTimer.Count == 0) EnableButtons();
    }

    void showProfileCard(MassiveLeaderboardItem row)
    {
        if (row.source == null) return;
        HandOver(() =>
        {
            PlaySound(SoundClipId.BUTTON_CONFIRM);
            // Leaving the profile reopens the ranking with reload false, so the boards already
            // fetched are used again.
            PopupRemoteProfile.show(row.userID, row.source, () => show(null, false));
        });
    }
}
