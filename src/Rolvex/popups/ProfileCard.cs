using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>The layout shared by the player's own card and another player's: name, marble, picture, country, figures, lucky charms.</summary>
internal sealed class ProfileCard
{
    public const int LUCKY_CHARMS = 3;
    static readonly ColorF[] CharmColours = { PopupStyle.Orange, PopupStyle.Green, PopupStyle.Purple };

    public Label playerName, ballName, playingSince, lastUpdate, racesCompleted, racesWon, countryFlag;
    public Image flagImage;
    public Image playerPicture;
    public UIBall ball;
    public List<GameObject> luckyCharmIcons = new();
    public Sprite defaultPicture = IconArt.Disc;

    /// <summary>Builds the card on <paramref name="face"/> with the given labels of the figures, and an extra figure row when asked.</summary>
    public static ProfileCard Build(Component face, string[] figureNames)
    {
        var c = new ProfileCard();
        c.playerPicture = Ui.Image(face, "PlayerPicture", c.defaultPicture, 220, 220);
        c.playerPicture.RectTransform.At(-360, -150);
        c.playerPicture.Color = new ColorF(0.8f, 0.84f, 0.95f);
        var ballImage = Ui.Image(face, "Ball", ColorF.White, 110, 110);
        ballImage.RectTransform.At(-250, -70);
        c.ball = ballImage.AddComponent<UIBall>();
        c.ball.enabledAutoRotation = false;
        c.playerName = PopupStyle.TextBox(face, "PlayerName", "", 640, 80, 130, -200, 56, PopupStyle.Ink, bold: true, wrap: false);
        c.playerName.RichText = false;
        c.ballName = PopupStyle.TextBox(face, "BallName", "", 640, 56, 130, -135, 34, PopupStyle.Blue, wrap: false);
        var pill = PopupStyle.Rounded(face, "CountryFlag", 120, 64, PopupStyle.Blue, 18);
        pill.RectTransform.At(130, -75);
        c.countryFlag = PopupStyle.TextBox(pill, "Code", "", 110, 60, 0, 0, 34, ColorF.White, bold: true, wrap: false);
        c.flagImage = Ui.Image(pill, "Flag", ColorF.White, 96, 64);
        c.flagImage.GameObject.SetActive(false);
        var labels = new Label[figureNames.Length];
        for (int i = 0; i < figureNames.Length; i++)
        {
            float y = 10 + i * 56;
            PopupStyle.TextBox(face, figureNames[i] + "Title", figureNames[i], 460, 60, -250, y, 36, PopupStyle.Ink, wrap: false);
            labels[i] = PopupStyle.TextBox(face, figureNames[i], "", 420, 60, 260, y, 38, PopupStyle.Ink, bold: true, wrap: false);
        }
        (c.playingSince, c.lastUpdate) = (labels[0], labels[1]);
        (c.racesCompleted, c.racesWon) = (labels[^2], labels[^1]);
        for (int i = 0; i < LUCKY_CHARMS; i++)
        {
            var charm = PopupStyle.Rounded(face, "LuckyCharm" + i, 90, 90, CharmColours[i], 45);
            charm.RectTransform.At(400, -75);
            PopupStyle.TextBox(charm, "Door", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 80, 80, 0, 0, 48, ColorF.White, bold: true, wrap: false);
            c.luckyCharmIcons.Add(charm.GameObject);
        }
        return c;
    }

    /// <summary>The flag of a country code, or the code itself when there is no flag; shown only for a non-empty code.</summary>
    public void SetCountry(string code)
    {
        bool known = !string.IsNullOrEmpty(code);
        var flag = known ? Core.AssetsManager.instance?.GetCountryFlag(code.ToUpperInvariant()) : null;
        countryFlag.Text = flag == null ? code ?? "" : "";
        flagImage.Sprite = flag;
        flagImage.GameObject.SetActive(flag != null);
        countryFlag.Transform.Parent.GameObject.SetActive(known);
    }

    /// <summary>Shows only the lucky-charm icon of that door (none for −1 or a door beyond the icons).</summary>
    public void SetLuckyCharm(int door)
    {
        for (int i = 0; i < luckyCharmIcons.Count; i++) luckyCharmIcons[i].SetActive(i == door);
    }

    /// <summary>The marble icon and the catalogue name of that marble, when it has one.</summary>
    public void SetMarble(byte id)
    {
        ball.setUV(id);
        ballName.Text = Economy.Collectibles.FindMarble(id)?.name ?? "";
    }
}
