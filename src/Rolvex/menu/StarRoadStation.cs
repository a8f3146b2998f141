/*
 * Lays out one stop of the road with its three state cards stacked in the same place, then
 * switches between them. Build only creates the nodes; initialise has to follow, setting the
 * index, the star count and the single card that stays active. StarRoadSection.Refresh repeats
 * that call for its stations each time the road is shown. A claim click hides the road and opens
 * the new-marble popup, whose callback passes the marble to MenuTopBar.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>One station of the star road: the stars it needs, and its marble locked, ready to claim or claimed.</summary>
public sealed class StarRoadStation : Component
{
    public Label number;
    public GameObject activeYellow, inactiveDarkBlue, lockedPanel, claimPanel, unlockedPanel;
    public UIBall unlockedBall, claimBall;
    internal UIOptionButton claimButton;
    /// <summary>
    /// Stays 0 after Build until initialise sets it; the claim click finds its marble through it.
    /// </summary>
    int _index;
    /// <summary>The station's node: a square centred on its height of the road.</summary>
    public const float SIZE = 150f;

    public int index => _index;

    /// <summary>Builds a station at a height of the road, its panel to the left or the right.</summary>
    internal static StarRoadStation Build(RectTransform road, int i, float y, bool panelLeft)
    {
        var node = Ui.Node(road, "Station" + i, SIZE, SIZE);
        node.Anchor(new Vector2(0.5f, 0f)).At(0, y - SIZE / 2);
        var station = node.GameObject.AddComponent<StarRoadStation>();
        station.activeYellow = Disc(node, "ActiveYellow", PopupStyle.Gold);
        station.inactiveDarkBlue = Disc(node, "InactiveDarkBlue", new ColorF(0.14f, 0.2f, 0.42f));
        var star = Ui.Image(node, "Star", IconArt.StarOn, 86, 86);
        star.RectTransform.At(0, -16);
        star.RaycastTarget = false;
        station.number = PopupStyle.TextBox(node, "Number", "", 140, 50, 0, 42, 38, ColorF.White, bold: true, wrap: false);

        // A card 420 wide centred 330 away begins 120 from the station's middle, 45 clear of the
        // disc's radius of 75.
        float side = panelLeft ? -330 : 330;
        station.lockedPanel = Card(node, "LockedPanel", side, new ColorF(0.3f, 0.34f, 0.5f)).GameObject;
        PopupStyle.TextBox(station.lockedPanel.GetComponent<RectTransform>(), "Text", "LOCKED", 360, 60, 0, 0, 40, new ColorF(0.8f, 0.82f, 0.9f), bold: true, wrap: false);
        var claim = Card(node, "ClaimPanel", side, new ColorF(1f, 0.96f, 0.82f));
        station.claimBall = Ball(claim, -110);
        station.claimButton = PopupStyle.Button(claim, "Claim", "CLAIM", 220, 90, 70, 0, PopupStyle.Green, station.ClaimButtonClick, fontSize: 38);
        station.claimPanel = claim.GameObject;
        var owned = Card(node, "UnlockedPanel", side, new ColorF(0.86f, 0.96f, 0.86f));
        station.unlockedBall = Ball(owned, -110);
        PopupStyle.TextBox(owned, "Text", "OWNED", 220, 60, 70, 0, 38, PopupStyle.Green, bold: true, wrap: false);
        station.unlockedPanel = owned.GameObject;
        return station;
    }

    static GameObject Disc(RectTransform parent, string name, ColorF color)
    {
        var disc = Ui.Image(parent, name, IconArt.Disc, 150, 150);
        disc.Color = color;
        // Decoration must not catch the pointer, so a drag begun here can reach the scrolling
        // road.
        disc.RaycastTarget = false;
        return disc.GameObject;
    }

    static Image Card(RectTransform parent, string name, float x, ColorF color)
    {
        var card = PopupStyle.Rounded(parent, name, 420, 150, color, 40);
        card.RectTransform.At(x, 0);
        return card;
    }

    static UIBall Ball(Image card, float x) => MarbleIcons.Make(card, "Ball", 120, x, 0);

    /// <summary>
    /// Null when the marble list is missing or shorter than the road; initialise then shows the
    /// station as locked.
    /// </summary>
    MarbleItem Marble => _index < (Collectibles.StarRoadMarbles?.Count ?? 0) ? Collectibles.StarRoadMarbles[_index] : null;

    public void initialise(int stationNum)
    {
        // Must come first, since Marble looks up by this index.
        _index = stationNum;
        // Station 0 needs 4 stars, station 1 needs 8 and station 29 needs 120.
        number.Text = (4 * stationNum + 4).ToString(CultureInfo.InvariantCulture);
        bool unlocked = Marble != null && Collectibles.IsStarRoadMarbleUnlocked(stationNum);
        activeYellow.SetActive(unlocked);
        inactiveDarkBlue.SetActive(!unlocked);
        lockedPanel.SetActive(!unlocked);
        if (!unlocked)
        {
            claimPanel.SetActive(false);
            unlockedPanel.SetActive(false);
            return;
        }
        bool claimed = Collectibles.IsStarRoadMarbleClaimed(stationNum);
        unlockedPanel.SetActive(claimed);
        claimPanel.SetActive(!claimed);
        // Icons are picked by a byte, so an id above 255 wraps: 256 gives cell 0.
        unlockedBall.setUV(unchecked((byte)Marble.id));
        claimBall.setUV(unchecked((byte)Marble.id));
    }

    public void ClaimButtonClick()
    {
        var roadMarble = Marble;
        if (roadMarble == null) return;
        StarRoadSection.instance?.hide();
        // The collection's entry with the same id is preferred for both popup and reward; the
        // road's own marble serves when there is no match.
        var item = Collectibles.MarblesCollection?.Find(m => m.id == roadMarble.id) ?? roadMarble;
        PopupNewMarbleUnlocked.show(item.name, unchecked((byte)item.id), select => MenuTopBar.CollectRewardMarble(item, select));
    }
}
