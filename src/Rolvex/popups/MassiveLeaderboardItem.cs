/*
 * Builds one leaderboard row and fills it with a player's data or a loading placeholder. Create
 * lays out the widgets and routes taps to OnClick, which receives the row itself. setData can be
 * called again on the same row, replacing source, userID and IsLocalPlayer along with the visible
 * texts.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>One row of the world leaderboard: marble, rank, name, country and coins; tapping it opens that player's profile.</summary>
public sealed class MassiveLeaderboardItem : Component
{
    public static readonly ColorF highlight_color = GameUtils.HexToColor(0x68E959FF);
    public static readonly ColorF normal_color = GameUtils.HexToColor(0xFFFFFF77);

    public UIBall ball;
    public Label playerName, position, coins, flag;
    public Image background;
    public int index;
    public string userID = "";
    public Action<MassiveLeaderboardItem> OnClick;
    public PopupMassiveLeaderboard.LeaderboardRawData source;
    public bool IsLocalPlayer { get; private set; }

    internal static MassiveLeaderboardItem Create(Component parent, int index, float width, float y)
    {
        var bg = PopupStyle.Rounded(parent, "Row" + index, width, 64, normal_color, 20);
        bg.RectTransform.At(0, y);
        var item = bg.AddComponent<MassiveLeaderboardItem>();
        item.background = bg;
        item.index = index;
        item.position = PopupStyle.TextBox(bg, "Position", "?", 110, 60, -width / 2 + 65, 0, 34, PopupStyle.Ink, bold: true, wrap: false);
        var icon = Ui.Image(bg, "Ball", ColorF.White, 52, 52);
        icon.RectTransform.At(-width / 2 + 160, 0);
        item.ball = icon.AddComponent<UIBall>();
        // The box is placed by its centre, so half its width is added to a left edge 200 in from
        // the row's. At width 1000 it is 450 wide, centred at -75 and covers -300 to 150, ending
        // before the flag at 170.
        item.playerName = PopupStyle.TextBox(bg, "Name", "", width * 0.45f, 60, -width / 2 + 200 + width * 0.225f, 0, 32, PopupStyle.Ink, wrap: false);
        item.playerName.RichText = false;
        item.flag = PopupStyle.TextBox(bg, "Flag", "", 80, 44, width / 2 - 290, 0, 26, PopupStyle.Blue, bold: true, wrap: false);
        item.coins = PopupStyle.TextBox(bg, "Coins", "", 200, 60, width / 2 - 130, 0, 32, PopupStyle.Ink, bold: true, wrap: false);
        var tap = Ui.Button(bg, "Tap", null, width, 64, item.ShowProfilePopup, color: ColorF.Clear);
        // The transparent button covers the whole row and goes first among the siblings, so it
        // lies beneath the marble and the labels.
        tap.Transform.SetAsFirstSibling();
        return item;
    }

    /// <summary>
    /// Null data resets the row to its placeholder, where source is null and userID empty; a tap
    /// still reaches OnClick in that state. Data that is not valid leaves the previous content
    /// standing, with only index updated. index is the row's own number, while pos is the rank
    /// shown.
    /// </summary>
    public void setData(int index, int pos, PopupMassiveLeaderboard.LeaderboardRawData data)
    {
        this.index = index;
        if (data == null)
        {
            source = null;
            coins.Text = "- - -";
            position.Text = "?";
            playerName.Text = "loading...";
            userID = "";
            ball.setUV(251);
            flag.Text = "";
            background.Color = normal_color;
            IsLocalPlayer = false;
            return;
        }
        if (!data.valid) return;
        source = data;
        flag.Text = data.country_code ?? "";
        coins.Text = GameUtils.formatThousands(data.coins, false);
        position.Text = pos.ToString(CultureInfo.InvariantCulture);
        userID = data.uid;
        playerName.Text = data.playerName;
        // The player is recognised by uid, not by name, so another player with the same name is
        // not highlighted. The profile must be loaded before a valid row is filled.
        IsLocalPlayer = data.uid == GameData.instance.playerProfile.uid;
        background.Color = IsLocalPlayer ? highlight_color : normal_color;
        ball.setUV(data.ballUV);
    }

    public void show() => GameObject.SetActive(true);
    public void hide() => GameObject.SetActive(false);

    public void ShowProfilePopup() => OnClick?.Invoke(this);
}
