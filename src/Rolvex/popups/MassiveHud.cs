/*
 * Builds the three massive race panels under one root and stores their objects in the
 * AssetsManager fields. The static Of methods of the panel components look them up through those
 * fields, so Build has to run before they can find anything. Each builder creates the widgets,
 * hands the labels that change later to the component, and switches the panel off. After that the
 * components do the work: Show, refresh and Fill activate their own panel.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>
/// The massive race's HUD widgets, hidden until used: the count of marbles owned at the right, the leader and the
/// player's place at the top centre, the player's bet at the bottom centre. Fills the scene registry's fields.
/// </summary>
public static class MassiveHud
{
    static readonly ColorF Back = new(0.06f, 0.09f, 0.25f, 0.6f);

    public static void Build(AssetsManager assets, RectTransform root)
    {
        assets.massiveBigMarbleCounter = BigCounter(root).GameObject;
        assets.massivePositionPanel = PositionPanel(root).GameObject;
        assets.massivePlayerBetPanel = BetPanel(root).GameObject;
    }

    /// <summary>
    /// The status label is switched off separately from the panel, so showing the counter does not
    /// bring up the connection message; flashStatus does that.
    /// </summary>
    static MassiveBigMarbleCounter BigCounter(RectTransform root)
    {
        var back = PopupStyle.Rounded(root, "MassiveBigMarbleCounter", 300f, 330f, Back, 36f);
        back.RectTransform.Anchor(new Vector2(1f, 0.5f)).At(-36f, 0f);
        var c = back.AddComponent<MassiveBigMarbleCounter>();
        c.title = PopupStyle.TextBox(back, "Title", "MARBLES", 280f, 50f, 0f, -120f, 36f, ColorF.White, bold: true, wrap: false);
        c.counter = PopupStyle.TextBox(back, "Counter", "0", 280f, 110f, 0f, -40f, 96f, PopupStyle.Gold, bold: true, wrap: false);
        c.total = PopupStyle.TextBox(back, "Total", "of 100", 280f, 44f, 0f, 40f, 32f, ColorF.White, wrap: false);
        c.status = PopupStyle.TextBox(back, "Status", MassiveBigMarbleCounter.STATUS_TEXT, 280f, 70f, 0f, 125f, 26f, PopupStyle.Red, bold: true);
        c.status.GameObject.SetActive(false);
        back.GameObject.SetActive(false);
        return c;
    }

    /// <summary>
    /// First and Second stack with a gap of 8: 76 high at -42 and 42, they cover -80 to -4 and 4 to
    /// 80. Third and Other both sit at 0 and would overlap them and each other, but refresh keeps
    /// those two hidden. The place labels of First and Third are discarded because their text is
    /// fixed, while Second needs its own for the ordinal that refresh writes.
    /// </summary>
    static MassivePositionPanel PositionPanel(RectTransform root)
    {
        var back = Ui.Node(root, "MassivePositionPanel", 640f, 170f);
        back.Anchor(new Vector2(0.5f, 0f)).At(0f, 36f);
        var p = back.AddComponent<MassivePositionPanel>();
        (p.player1st, _) = Line(back, "First", -42f, PopupStyle.Gold, "1ST");
        (p.player2nd, p.player2ndPosition) = Line(back, "Second", 42f, PopupStyle.Green, "");
        (p.player3rd, _) = Line(back, "Third", 0f, PopupStyle.Blue, "3RD");
        (p.playerOther, p.playerOtherPosition) = Line(back, "Other", 0f, PopupStyle.Blue, "");
        back.GameObject.SetActive(false);
        return p;
    }

    /// <summary>One line of the panel: its object holds the place and the name (showing a line activates that object).</summary>
    static (Label name, Label place) Line(RectTransform parent, string name, float y, ColorF colour, string placeText)
    {
        // Both labels must stay direct children of this object, because MassivePositionPanel shows
        // or hides a line through its label's parent.
        var line = PopupStyle.Rounded(parent, name, 640f, 76f, Back, 30f);
        line.RectTransform.At(0f, y);
        var place = PopupStyle.TextBox(line, "Place", placeText, 150f, 70f, -230f, 0f, 40f, colour, bold: true, wrap: false);
        var label = PopupStyle.TextBox(line, "Name", "", 440f, 70f, 80f, 0f, 36f, ColorF.White, bold: true, wrap: false);
        label.ShrinkToFit = true;
        // Names are shown literally, so markup characters in a nickname do not format the text.
        label.RichText = false;
        return (label, place);
    }

    /// <summary>
    /// Reads from left to right as marble, count, x, coin, stake and total, for example 3 x 50
    /// =150. The x and the coin never change, so the component gets no reference to them; Fill
    /// overwrites the other texts.
    /// </summary>
    static MassivePlayerBetPanel BetPanel(RectTransform root)
    {
        var back = PopupStyle.Rounded(root, "MassivePlayerBetPanel", 520f, 96f, Back, 40f);
        back.RectTransform.Anchor(new Vector2(0.5f, 1f)).At(0f, -36f);
        var p = back.AddComponent<MassivePlayerBetPanel>();
        var icon = Ui.Image(back, "Ball", ColorF.White, 70f, 70f);
        icon.RectTransform.At(-200f, 0f);
        p.ball = icon.AddComponent<UIBall>();
        p.bet = PopupStyle.TextBox(back, "Bet", "0", 90f, 80f, -110f, 0f, 44f, ColorF.White, bold: true, wrap: false);
        PopupStyle.TextBox(back, "Times", "x", 40f, 80f, -50f, 0f, 34f, ColorF.White, wrap: false);
        var coin = Ui.Image(back, "Coin", IconArt.Coin, 54f, 54f);
        coin.RectTransform.At(0f, 0f);
        p.coins = PopupStyle.TextBox(back, "Coins", "0", 90f, 80f, 70f, 0f, 44f, PopupStyle.Gold, bold: true, wrap: false);
        p.totalBet = PopupStyle.TextBox(back, "TotalBet", "=0", 160f, 80f, 180f, 0f, 44f, ColorF.White, bold: true, wrap: false);
        back.GameObject.SetActive(false);
        return p;
    }
}
