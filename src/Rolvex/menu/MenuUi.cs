/*
 * Assembles the menu's screen layer entirely in code: a canvas, the bars, the carousel and the
 * sections on it, with click handlers wired as each button is made. Build is the entry point; it
 * calls one private builder per area, and these share small helpers for plus buttons, progress
 * entries, round buttons and dots. The builders create objects and store them in the fields of
 * MenuTopBar, MenuBottomBar and FrScrollerCarousel, whose methods then answer the clicks.
 * DrawArtAhead stands apart and only queues the art for drawing. Positions count y downwards, so a
 * positive offset from a top anchor moves an element down the screen.
 */
using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The menu's screen layer in the popups' style: the top bar, the bottom bar and the mode carousel.</summary>
public static class MenuUi
{
    public const string CANVAS_NAME = "MenuCanvas";
    /// <summary>Below the popups' canvas.</summary>
    public const int SORT_ORDER = 10;

    /// <summary>
    /// The backing colour shared by the top and bottom bars; its alpha of 0.82 lets a little of the
    /// scene show through.
    /// </summary>
    static readonly ColorF Strip = new(0.10f, 0.14f, 0.38f, 0.82f);

    /// <summary>Starts drawing the art of the menu's bars and power-up tiles on workers (while the window opens).</summary>
    public static void DrawArtAhead()
    {
        // The list holds functions rather than sprites, so filling it draws nothing on the calling
        // thread; a getter named here directly would be evaluated at once.
        var art = new List<Func<Sprite>>
        {
            () => IconArt.Coin, () => IconArt.Energy, () => IconArt.Diamond, () => IconArt.StarOn, () => IconArt.StarGreen,
            () => IconArt.Crown, () => IconArt.CrownGreen, () => IconArt.Disc, () => MenuEntryIcons.Player, () => MenuEntryIcons.Cog,
            () => PowerupArt.Outer, () => PowerupArt.Dotted,
        };
        // The bound includes INVALID itself, so that value gets a face and an icon too. The cast
        // relies on the enum's values running from 0 up to INVALID; a type numbered after it would
        // not be drawn ahead.
        for (int i = 0; i <= (int)PowerupType.INVALID; i++)
        {
            // A fresh variable per turn, because the two functions run later: capturing i would
            // give them all its final value, one past INVALID.
            var type = (PowerupType)i;
            art.Add(() => PowerupArt.Face(type));
            art.Add(() => PowerupArt.Icon(type));
        }
        // on workers from the first call on: the art's own set-up runs there too
        IconArt.DrawAll(art);
    }

    /// <summary>
    /// The order matters in two places: the top bar must exist before Entries, which hangs buttons
    /// on it, and the fixer before BottomBar, which hands it the row of tabs. The marble and
    /// power-up sections are kept so that the bottom bar can be given their objects.
    /// </summary>
    public static (MenuTopBar top, MenuBottomBar bottom, FrScrollerCarousel carousel) Build()
    {
        var canvas = Ui.Canvas(CANVAS_NAME, SORT_ORDER);
        var carousel = Carousel(canvas);
        var top = TopBar(canvas);
        Entries(canvas, top);
        var powers = SectionPowerups.Build(canvas);
        var marbles = SectionMarble.Build(canvas);
        StarRoadSection.Build(canvas);
        var fixer = canvas.AddComponent<FixAspectRatio>();
        fixer.scaler = canvas;
        var bottom = BottomBar(canvas, fixer);
        bottom.sectionMarble = marbles.GameObject;
        bottom.sectionPowers = powers.GameObject;
        return (top, bottom, carousel);
    }

    static MenuTopBar TopBar(Canvas canvas)
    {
        // At 110 high with its middle 70 below the screen's top edge, the strip leaves a gap of 15
        // above it. Entries repeats that 70 for the settings button, so change both together.
        var strip = PopupStyle.Rounded(canvas, "MenuTopBar", 1860f, 110f, Strip, 40f);
        strip.RectTransform.Anchor(new Vector2(0.5f, 0f)).At(0f, 70f);
        strip.RaycastTarget = false;
        var bar = strip.AddComponent<MenuTopBar>();
        var pill = PopupStyle.Darker(PopupStyle.Blue, 0.8f);
        bar.energyAmount = PopupStyle.Counter(strip, "Energy", IconArt.Energy, 260, -760, 0, pill);
        bar.coinsAmount = PopupStyle.Counter(strip, "Coins", IconArt.Coin, 300, -440, 0, pill);
        bar.diamondsAmount = PopupStyle.Counter(strip, "Diamonds", IconArt.Diamond, 260, -120, 0, pill);
        // The amount label's parent is the pill, so this rectangle is that of the whole coin
        // counter and not of the small coin picture.
        bar.coinsIcon = bar.coinsAmount.Transform.Parent.GameObject.GetComponent<RectTransform>();
        bar.plusEnergyButton = Plus(bar.energyAmount, "PlusEnergy", 110, bar.OnPlusEnergyClick);
        bar.plusCoinsButton = Plus(bar.coinsAmount, "PlusCoins", 130, bar.OnPlusCoinsClick);
        bar.plusDiamondsButton = Plus(bar.diamondsAmount, "PlusDiamonds", 110, bar.OnPlusDiamondsClick);

        (bar.whiteStarRoad, bar.greenStarRoad, bar.whiteChestCrown, bar.greenChestCrown) = (IconArt.StarOn, IconArt.StarGreen, IconArt.Crown, IconArt.CrownGreen);
        var road = Progress(strip, "StarRoad", 330, bar.OnStarRoadClick, "CLAIM", out bar.starRoadAmount, out bar.starRoadPercentageBar, out bar.StarRoadImage,
            out bar.progressStarRoadPanel, out bar.claimStarRoadPanel);
        bar.starIcon = bar.StarRoadImage.RectTransform;
        // A child of the claim panel, so even when switched on it shows only while that panel is
        // active. The full-progress ball below hangs on the entry itself and does not depend on
        // the panel.
        bar.claimStarRoadBall = Ball(bar.claimStarRoadPanel.GetComponent<RectTransform>(), "ClaimBall", 96f);
        var shine = Ui.Image(bar.claimStarRoadPanel.GetComponent<RectTransform>(), "Specular", new ColorF(1f, 1f, 1f, 0.35f), 280f, 16f);
        shine.CornerRadius = 8f;
        shine.RectTransform.At(0f, -16f);
        shine.RaycastTarget = false;
        bar.specularClaim = shine.GameObject;
        bar.fullProgressStarRoadBall = Ball(road, "FullBall", 70f);
        bar.fullProgressStarRoadBall.GetComponent<RectTransform>().Anchor(new Vector2(1f, 0.5f)).At(-6f, 0f);
        Progress(strip, "CrownChest", 700, bar.OnCrownChestClick, "OPEN!", out bar.crownChestAmount, out bar.crownChestPercentageBar, out bar.crownChestImage,
            out bar.progressCrownChestPanel, out bar.claimCrownChestPanel);
        bar.crownIcon = bar.crownChestImage.RectTransform;
        (bar.StarRoadImage.Sprite, bar.crownChestImage.Sprite) = (bar.whiteStarRoad, bar.whiteChestCrown);
        return bar;
    }

    /// <summary>A plus button at the right end of a currency's pill; returns the object shown and hidden.</summary>
    static GameObject Plus(Label amount, string name, float x, Action onClick)
    {
        var pill = amount.Transform.Parent.GameObject.GetComponent<RectTransform>();
        // The button's parent is returned because it also holds the "Under" piece behind the face;
        // hiding the face alone would leave that piece on screen.
        return PopupStyle.Button(pill, name, "+", 64, 64, x, 0, PopupStyle.Green, onClick, fontSize: 50).Transform.Parent.GameObject;
    }

    static UIBall Ball(RectTransform parent, string name, float size)
    {
        var image = Ui.Image(parent, name, ColorF.White, size, size);
        image.RaycastTarget = false;
        var ball = image.AddComponent<UIBall>();
        // Starts hidden, so whoever holds the ball has to activate its object.
        image.GameObject.SetActive(false);
        return ball;
    }

    /// <summary>
    /// A tappable progress entry: its icon, the progress panel (a filled bar and its figure) and the claim panel in
    /// its place when something is ready; returns the entry's rectangle.
    /// </summary>
    static RectTransform Progress(Image strip, string name, float x, Action onClick, string claimText, out Label amount, out Image fill, out Image icon,
        out GameObject progressPanel, out GameObject claimPanel)
    {
        // The clear image is what receives the tap. The pieces laid over it have RaycastTarget
        // off, so a press on the bar or the icon reaches this entry's button.
        var entry = Ui.Image(strip, name, ColorF.Clear, 300f, 60f);
        entry.RectTransform.At(x, 0f);
        entry.AddComponent<UIOptionButton>().onClick += onClick;
        var back = PopupStyle.Rounded(entry, "Progress", 300f, 60f, PopupStyle.Darker(PopupStyle.Blue, 0.5f), 30f);
        back.RaycastTarget = false;
        fill = Ui.Image(back, "Fill", PopupStyle.Gold, 300f, 60f);
        fill.CornerRadius = 30f;
        fill.RaycastTarget = false;
        amount = PopupStyle.Text(back, "Amount", "0/0", 40f, ColorF.White, bold: true);
        var claim = PopupStyle.Rounded(entry, "Claim", 300f, 60f, PopupStyle.Green, 30f);
        claim.RaycastTarget = false;
        PopupStyle.Text(claim, "Label", claimText, 40f, ColorF.White, bold: true);
        // The entry starts in its progress state, with the claim panel lying hidden over the same
        // 300 by 60 area.
        claim.GameObject.SetActive(false);
        // Made without a sprite; TopBar sets the white star and crown once both entries exist.
        icon = Ui.Image(entry, "Icon", null, 96f, 96f);
        icon.RectTransform.Anchor(new Vector2(0f, 0.5f)).At(-40f, 0f);
        icon.RaycastTarget = false;
        (progressPanel, claimPanel) = (back.GameObject, claim.GameObject);
        return entry.RectTransform;
    }

    /// <summary>
    /// The profile and debug entries under the top bar's two ends (they come and go with the bar), and the settings
    /// button at the top right, which the registry holds.
    /// </summary>
    static void Entries(Canvas canvas, MenuTopBar top)
    {
        var strip = top.GetComponent<RectTransform>();
        // The handlers look up RolvexMenu.instance at the moment of the click, so the buttons can
        // be built before the menu exists; a click while it is null does nothing.
        EntryButton(strip, "Profile", -880f, ENTRY_BELOW_BAR, PopupStyle.Purple, MenuEntryIcons.Player, () => RolvexMenu.instance?.showProfilePopup());
        PopupStyle.Button(strip, "Debug", "DEBUG", 150, 64, 690f, ENTRY_BELOW_BAR, PopupStyle.Darker(PopupStyle.Purple, 0.85f), () => RolvexMenu.instance?.showDebugMenu(), fontSize: 30);
        // Placed on the canvas instead of the strip, so it does not vanish with the bar. Its y
        // adds the strip's own 70 to the 100 below it, giving 170 from the top edge, level with
        // the other entries.
        var settings = EntryButton(canvas, "Settings", 880f, 70f + ENTRY_BELOW_BAR, PopupStyle.Blue, MenuEntryIcons.Cog, () => RolvexMenu.instance?.showSettingsPopup());
        // The anchor goes on the button's parent, which carries the position; without it the 170
        // would not be measured from the top edge.
        settings.Transform.Parent.GameObject.GetComponent<RectTransform>().Anchor(new Vector2(0.5f, 0f));
        Core.AssetsManager.instance?.setSettingsButton(settings, settings.Transform.Parent.GameObject);
    }

    /// <summary>How far below the top bar's middle the entries sit: between the bar and the carousel's cards.</summary>
    const float ENTRY_BELOW_BAR = 100f, ENTRY_SIZE = 88f;

    /// <summary>A round button with a white icon in its middle.</summary>
    static UIOptionButton EntryButton(Component parent, string name, float x, float y, ColorF colour, Sprite icon, Action onClick)
    {
        var button = PopupStyle.Button(parent, name, "", ENTRY_SIZE, ENTRY_SIZE, x, y, colour, onClick);
        // Half the size, 44 of 88, turns the square into a circle. The "Under" piece needs the
        // same radius or its corners would stick out behind the face.
        button.GetComponent<Image>().CornerRadius = ENTRY_SIZE / 2;
        button.Transform.Parent.GameObject.FindInChildren("Under").GetComponent<Image>().CornerRadius = ENTRY_SIZE / 2;
        var ico = Ui.Image(button, "Icon", icon, ENTRY_SIZE * 0.64f, ENTRY_SIZE * 0.64f);
        ico.RaycastTarget = false;
        return button;
    }

    static MenuBottomBar BottomBar(Canvas canvas, FixAspectRatio fixer)
    {
        var strip = PopupStyle.Rounded(canvas, "MenuBottomBar", 1300f, 130f, Strip, 44f);
        strip.RectTransform.Anchor(new Vector2(0.5f, 1f)).At(0f, -80f);
        strip.RaycastTarget = false;
        var bar = strip.AddComponent<MenuBottomBar>();
        // The order is a contract: a name's index is what OnTabChange receives, and TAB_POWERS and
        // TAB_MARBLES index the same array for the notification dots.
        string[] names = { "POWERS", "MAP", "MARBLES", "EVENTS", "SHOP" };
        var tabs = new UIOptionButton[names.Length];
        // the row's cells: the padding the canvas's shape gives reaches past its edges
        var row = Ui.Node(strip, "Tabs", 1100f, 130f);
        fixer.layoutGroup = row.AddComponent<RowLayout>();
        for (int i = 0; i < names.Length; i++)
        {
            // A copy per tab, since the click handler runs after the loop; capturing i would send
            // 5 from every tab.
            int index = i;
            // Centres run -520, -260, 0, 260, 520, so tabs 230 wide stand 30 apart.
            tabs[i] = PopupStyle.Button(row, "Tab" + names[i], names[i], 230, 96, -520 + i * 260, 0, MenuBottomBar.TabOff, () => bar.OnTabChange(index), fontSize: 38);
        }
        bar.tabs = tabs;
        bar.newPowerNotification = Dot(tabs[MenuBottomBar.TAB_POWERS]);
        bar.newMarbleNotification = Dot(tabs[MenuBottomBar.TAB_MARBLES]);
        return bar;
    }

    static GameObject Dot(UIOptionButton tab)
    {
        var dot = Ui.Image(tab, "Notification", PopupStyle.Red, 34f, 34f);
        dot.CornerRadius = 17f;
        // Sits on the tab's top right corner, 6 in and 6 down, and stays hidden until activated.
        dot.RectTransform.Anchor(new Vector2(1f, 0f)).At(-6f, 6f);
        dot.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>
    /// A page's place here is its index in the carousel: it is compared with PAGE_MASSIVE and
    /// PAGE_TOWER and passed to OnOptionClick, so reordering the rows means changing those
    /// constants too.
    /// </summary>
    static readonly (string title, string text, string button, ColorF colour)[] Pages =
    {
        ("MASSIVE RACE", "Race against players from all over the world", "PLAY", PopupStyle.Purple),
        ("TIME TRIAL", "Beat the clock on today's track", "PLAY", PopupStyle.Orange),
        ("TOWER", "Roll down the tower of levels", "PLAY", PopupStyle.Green),
    };

    static FrScrollerCarousel Carousel(Canvas canvas)
    {
        var root = Ui.Node(canvas, "Carousel");
        var pages = Ui.Node(root, "Pages", 10f, 10f);
        var carousel = root.GameObject.AddComponent<FrScrollerCarousel>();
        for (int i = 0; i < Pages.Length; i++)
        {
            int index = i;
            var (title, text, button, colour) = Pages[i];
            var holder = Ui.Node(pages, "Page" + i, 640f, 640f);
            var item = holder.AddComponent<FrCarouselItem>();
            if (i == 0) carousel.first = item;
            var (panel, label) = PopupStyle.Panel(holder, 640f, 640f, colour, title);
            label.FontSize = 56f;
            PopupStyle.TextBox(panel, "Text", text, 520f, 200f, 0f, 20f, 40f, PopupStyle.Ink);
            // The label is chosen once, while building: with no level unlocked the tower page
            // reads TUTORIAL, and it keeps that text until the menu is built again.
            PopupStyle.Button(panel, "Play", i == FrScrollerCarousel.PAGE_TOWER && Economy.Progression.LastUnlockedLevel == 0 ? "TUTORIAL" : button,
                360, 110, 0, 210, PopupStyle.Green, () => carousel.OnOptionClick(index), fontSize: 52);
            if (i == FrScrollerCarousel.PAGE_MASSIVE)
                PopupStyle.Button(panel, "Richest", "RICHEST", 300, 76, 0, -150, PopupStyle.Gold, carousel.OnRichestClick, IconArt.Coin, 36);
        }
        carousel.dots = Enumerable.Range(0, Pages.Length).Select(i =>
        {
            var dot = Ui.Image(root, "Dot" + i, PopupStyle.Gold, 28f, 28f);
            dot.CornerRadius = 14f;
            // Subtracting 1 centres exactly three dots, at -50, 0 and 50; another page would add a
            // dot at 100 and put the row off centre.
            dot.RectTransform.At((i - 1) * 50f, 380f);
            dot.RaycastTarget = false;
            return dot.GameObject;
        }).ToArray();
        // The flag passed to OnArrowClick is true for left and false for right. As with the plus
        // buttons, the stored object is the button's parent, so the whole arrow can be shown or
        // hidden.
        carousel.arrowLeft = PopupStyle.Button(root, "ArrowLeft", "<", 110, 110, -480, 0, PopupStyle.Blue, () => carousel.OnArrowClick(true), fontSize: 60).Transform.Parent.GameObject;
        carousel.arrowRight = PopupStyle.Button(root, "ArrowRight", ">", 110, 110, 480, 0, PopupStyle.Blue, () => carousel.OnArrowClick(false), fontSize: 60).Transform.Parent.GameObject;
        return carousel;
    }
}
