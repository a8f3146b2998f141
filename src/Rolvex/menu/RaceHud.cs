/*
 * Builds the race HUD once in code and then keeps it in step with the race clock. Build creates
 * the canvas and its root, hangs the RaceHud component on the root, and hands the pieces other
 * classes drive to AssetsManager, while the readouts it drives itself stay in its own fields. From
 * then on LateUpdate copies time, position and visibility from TimeManager.instance and passes the
 * clock to SyncButtonsAndBonus. That pass uses fields set by Readouts, BonusPanel and Buttons
 * without null checks, so all three must have run before the first LateUpdate that finds a clock.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// The race screen's HUD, laid out on a 1920 × 1080 canvas that scales to the window, every piece in a corner so the
/// track's centre stays clear: back to the menu, restart, the level's progress and the objectives top left, race time,
/// position, finish-line board, profile and settings top right, the slow-motion clock with the bonus time and the skip
/// button bottom left, the four power-up buttons bottom right with the clairvoyance eye or the pin's accept and cancel
/// buttons above them. It fills the scene registry's HUD fields.
/// </summary>
public sealed partial class RaceHud : Component
{
    public const string CANVAS_NAME = "HUD";
    /// <summary>
    /// Matches the four loadout slots that RolvexMenu.LoadoutComplete checks.
    /// </summary>
    public const int POWERUP_BUTTONS = 4;
    public const int BOARD_ROWS = 6;
    const int CANVAS_SORT_ORDER = 10;
    /// <summary>
    /// Sizes and gaps in canvas units. Some offsets below repeat such sums as plain numbers, so
    /// changing a constant means checking them too: the 212 step in Confirm is its 190 width plus a
    /// gap of 22, and the 96 + 16 in ObjectivesButton equals ROUND + ROUND_GAP.
    /// </summary>
    const float MARGIN = 36f, BUTTON = 150f, BUTTON_GAP = 22f, ROW_W = 430f, ROW_H = 62f;

    /// <summary>
    /// Filled by Readouts and rewritten by LateUpdate, so a value set from elsewhere lasts only
    /// until the next pass with a clock.
    /// </summary>
    public ScorePanel raceSeconds, raceCentiseconds;
    public Label position;
    public GameObject timePanel, positionBox, skull;

    public static RaceHud Build(AssetsManager assets)
    {
        var canvas = Ui.Canvas(CANVAS_NAME, CANVAS_SORT_ORDER);
        var root = Ui.Node(canvas, "SafeArea");
        var hud = root.AddComponent<RaceHud>();
        assets.canvas = canvas;
        assets.safeArea = root;

        assets.powerupButtons = new PowerUpButton[POWERUP_BUTTONS];
        for (int i = 0; i < POWERUP_BUTTONS; i++)
        {
            var b = PowerUpButton.Create(root, "PowerUp" + i, BUTTON, PowerupType.INVALID, raceButton: true);
            // Slots run left to right, counted back from the right edge in steps of 172 (150 +
            // 22): slot 3 sits at -36 and slot 0 at -36 - 3 × 172 = -552.
            Corner(b, new Vector2(1f, 1f), -MARGIN - (POWERUP_BUTTONS - 1 - i) * (BUTTON + BUTTON_GAP), -MARGIN);
            b.SetAsDotted(false);
            assets.powerupButtons[i] = b;
        }
        (assets.acceptBtn, assets.cancelBtn) = (Confirm(root, "Accept", PopupStyle.Green, 0), Confirm(root, "Cancel", PopupStyle.Red, 1));

        assets.trackProgressPanel = ProgressPanel(root);
        (assets.track_number, assets.track_number_next) = TrackNumbers(assets.trackProgressPanel);
        assets.objectivesBtn = ObjectivesButton(root);
        // RolvexMenu.Start passes these rows on to the race's finishLineManager.
        assets.playersFinishLineRows = Board(root);
        hud.Readouts(root);
        Clock(root);
        MassiveHud.Build(assets, root);
        TimeTrialHud.Build(root, assets);
        hud.BonusPanel(root);
        // Must follow the Confirm calls, because it subscribes to acceptBtn and cancelBtn. It also
        // leaves its own buttons hidden.
        hud.Buttons(assets, root);
        return hud;
    }

    /// <summary>
    /// Offsets are measured from the chosen corner with y growing downwards, so pieces on the right
    /// need a negative x and pieces at the bottom a negative y to move into the screen.
    /// </summary>
    static void Corner(Component c, Vector2 corner, float x, float y) => c.GetComponent<RectTransform>().Anchor(corner).At(x, y);

    /// <summary>
    /// The name serves as both object name and, in capitals, the label. Slot 0 is at the right
    /// margin and slot 1 is 212 further left. Their row, 210 above the bottom edge, is the one the
    /// clairvoyance eye uses, so the two are meant to take turns. The click handlers are attached
    /// later, in Buttons.
    /// </summary>
    static UIOptionButton Confirm(RectTransform root, string name, ColorF colour, int slot)
    {
        var face = PopupStyle.Rounded(root, name, 190f, 84f, colour, 30f);
        Corner(face, new Vector2(1f, 1f), -MARGIN - slot * 212f, -MARGIN - BUTTON - 24f);
        PopupStyle.Text(face, "Label", name.ToUpperInvariant(), 40f, ColorF.White, bold: true);
        var button = face.AddComponent<UIOptionButton>();
        face.GameObject.SetActive(false);
        return button;
    }

    internal static TrackProgressPanel ProgressPanel(RectTransform root)
    {
        var back = PopupStyle.Rounded(root, "TrackProgress", 600f, 96f, new ColorF(0.06f, 0.09f, 0.25f, 0.55f), 30f);
        Corner(back, new Vector2(0f, 0f), MARGIN + 2f * (ROUND + ROUND_GAP), MARGIN);
        var groove = PopupStyle.Rounded(back, "Groove", 430f, 18f, new ColorF(1f, 1f, 1f, 0.25f), 9f);
        groove.RectTransform.At(0f, 18f);
        // Same size as the groove, so a FillAmount of 1 covers it exactly.
        var bar = PopupStyle.Rounded(groove, "Bar", 430f, 18f, PopupStyle.Gold, 9f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var panel = back.AddComponent<TrackProgressPanel>();
        panel.bar = bar;
        panel.stationOn = panel.stationOnLast = IconArt.Disc;
        panel.stationOff = panel.stationOffLast = IconArt.Disc;
        var stations = new List<Image>();
        var crowns = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var station = Ui.Image(bar, "Station" + i, IconArt.Disc, 30f, 30f);
            // Six stations at 86 apart span the 430 bar from end to end: -215, -129, -43, 43, 129,
            // 215.
            station.RectTransform.At(-215f + 86f * i, 0f);
            station.Color = i == 5 ? PopupStyle.Orange : ColorF.White;
            stations.Add(station);
            var place = Ui.Image(back, "CrownPlace" + i, IconArt.Crown, 34f, 34f);
            place.Color = new ColorF(1f, 1f, 1f, 0.25f);
            // Half a step (43) to the right of station i: place 1 is at -86, between stations 1
            // and 2.
            place.RectTransform.At(-172f + 86f * i, -22f);
            var crown = Ui.Image(place, "Crown", IconArt.Crown, 34f, 34f);
            // The solid crown lies hidden over its faint placeholder, and panel.crowns holds only
            // the solid ones, so activating an entry lights that place.
            crown.GameObject.SetActive(false);
            crowns.Add(crown.GameObject);
            // Hiding the first place also hides the crown inside it, yet the crown stays in the
            // list so that crowns and stations share the same index.
            if (i == 0) place.GameObject.SetActive(false);
        }
        panel.stations = stations.ToArray();
        panel.crowns = crowns.ToArray();
        return panel;
    }

    static UIGamePlayObjectivesButton ObjectivesButton(RectTransform root)
    {
        var face = PopupStyle.Rounded(root, "Objectives", 230f, 78f, new ColorF(0.06f, 0.09f, 0.25f, 0.55f), 30f);
        Corner(face, new Vector2(0f, 0f), MARGIN, MARGIN + 96f + 16f);
        var button = face.AddComponent<UIGamePlayObjectivesButton>();
        button.button = face.AddComponent<UIOptionButton>();
        // through the race scene, which reports the popup's opening
        button.button.onClick += () => Game?.ShowObjectives();
        button.startOn = IconArt.StarOn;
        button.startOff = IconArt.StarOff;
        // ToArray creates the three stars at once; a bare Select would create new ones each time
        // it was enumerated.
        button.stars = Enumerable.Range(0, 3).Select(i =>
        {
            var star = Ui.Image(face, "Star" + i, IconArt.StarOff, 60f, 60f);
            star.RectTransform.At(-68f + 68f * i, 0f);
            star.RaycastTarget = false;
            return star;
        }).ToArray();
        var description = PopupStyle.TextBox(face, "ObjectiveDescription", "", 700f, 60f, 115f + 20f + 350f - 115f, 0f, 34f, ColorF.White, bold: true);
        description.Alignment = HorizontalAlign.Left;
        description.RaycastTarget = false;
        // Starts transparent because the animator is created disabled, so its IDLE clip is not
        // there to hide the text.
        description.Alpha = 0f;
        button.description = description;
        // The clips address the text by its object name, "ObjectiveDescription", so renaming it
        // means changing both clips as well.
        button.anim = DescriptionAnimator(face);
        return button;
    }

    /// <summary>"IDLE" keeps the description hidden; "OUT" fades it in, holds it and fades it out.</summary>
    static Animator DescriptionAnimator(Component face)
    {
        var controller = new AnimatorController();
        controller.AddState(UIGamePlayObjectivesButton.IDLE, new AnimationClip(UIGamePlayObjectivesButton.IDLE, 0.1f)
            .Alpha("ObjectiveDescription", (0f, 0f), (0.1f, 0f)));
        // Opaque from 0.3 s to 3 s, which leaves 2.7 s of the 3.5 s for reading at full strength.
        controller.AddState(UIGamePlayObjectivesButton.OUT, new AnimationClip(UIGamePlayObjectivesButton.OUT, 3.5f)
            .Alpha("ObjectiveDescription", (0f, 0f), (0.3f, 1f), (3f, 1f), (3.5f, 0f)));
        var animator = face.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Enabled = false;
        return animator;
    }

    static PlayerFinishLineRow[] Board(RectTransform root)
    {
        var board = Ui.Node(root, "FinishLineBoard", ROW_W, BOARD_ROWS * (ROW_H + 8f));
        Corner(board, new Vector2(1f, 0f), -MARGIN, MARGIN + 84f + 24f);
        var rows = new PlayerFinishLineRow[BOARD_ROWS];
        for (int i = 0; i < BOARD_ROWS; i++)
        {
            var back = PopupStyle.Rounded(board, "Row" + i, ROW_W, ROW_H, ColorF.White, ROW_H / 2f);
            // Centres rows in steps of 70 within the 420 high board: row 0 at -210 + 35 = -175,
            // the top, and row 5 at 175.
            back.RectTransform.At(0f, -BOARD_ROWS * (ROW_H + 8f) / 2f + (ROW_H + 8f) * (i + 0.5f));
            var row = back.AddComponent<PlayerFinishLineRow>();
            row.tint = back;
            // Ten units smaller than the pill behind it, so the row's tint shows as a border five
            // units wide.
            var inner = PopupStyle.Rounded(back, "Inner", ROW_W - 10f, ROW_H - 10f, new ColorF(0.10f, 0.13f, 0.32f, 0.92f), (ROW_H - 10f) / 2f);
            row.position = PopupStyle.TextBox(inner, "Position", "#1", 70f, ROW_H, -ROW_W / 2f + 45f, 0f, 32f, PopupStyle.Gold, bold: true, wrap: false);
            var ball = Ui.Image(inner, "Ball", IconArt.Disc, 44f, 44f);
            ball.RectTransform.At(-ROW_W / 2f + 105f, 0f);
            row.ball = ball.AddComponent<UIBall>();
            // names of any length end before the time's digits
            row.playerName = PopupStyle.TextBox(inner, "Name", "", 150f, ROW_H, -ROW_W / 2f + 215f, 0f, 28f, ColorF.White, bold: true, wrap: false);
            row.playerName.Alignment = HorizontalAlign.Left;
            row.playerName.ShrinkToFit = true;
            row.seconds = ScorePanel.Create(inner, "Seconds", 2, 22f, 34f);
            row.seconds.GetComponent<RectTransform>().At(ROW_W / 2f - 102f, 0f);
            row.centiSeconds = ScorePanel.Create(inner, "CentiSeconds", 2, 16f, 24f, new ColorF(1f, 1f, 1f, 0.8f));
            row.centiSeconds.GetComponent<RectTransform>().At(ROW_W / 2f - 58f, 4f);
            row.skull = Ui.Image(inner, "Skull", Skull, 40f, 40f).GameObject;
            // Midway between the seconds at 113 and the centiseconds at 157, so the skull takes
            // the place of the time.
            row.skull.GetComponent<RectTransform>().At(ROW_W / 2f - 80f, 0f);
            row.star = Ui.Image(back, "Star", IconArt.StarOn, 44f, 44f);
            row.star.RectTransform.At(ROW_W / 2f - 8f, -ROW_H / 2f + 8f);
            back.GameObject.SetActive(false);
            rows[i] = row;
        }
        return rows;
    }

    void Readouts(RectTransform root)
    {
        var time = PopupStyle.Rounded(root, "RaceTime", 250f, 84f, new ColorF(0.06f, 0.09f, 0.25f, 0.55f), 30f);
        Corner(time, new Vector2(1f, 0f), -MARGIN, MARGIN);
        raceSeconds = ScorePanel.Create(time, "Seconds", 3, 34f, 52f);
        raceSeconds.fillWithZeros = false;
        raceSeconds.GetComponent<RectTransform>().At(-34f, 0f);
        raceCentiseconds = ScorePanel.Create(time, "CentiSeconds", 2, 24f, 36f, new ColorF(1f, 1f, 1f, 0.8f));
        raceCentiseconds.GetComponent<RectTransform>().At(72f, 6f);
        timePanel = time.GameObject;

        var box = PopupStyle.Rounded(root, "Position", 200f, 84f, PopupStyle.Blue, 30f);
        Corner(box, new Vector2(1f, 0f), -MARGIN - 250f - 20f, MARGIN);
        position = PopupStyle.Text(box, "Text", "", 48f, ColorF.White, bold: true);
        positionBox = box.GameObject;
        skull = Ui.Image(box, "Skull", Skull, 56f, 56f).GameObject;
        // The box is 200 wide, so -118 puts the skull across its left edge. As a child of the box
        // it disappears with it, whatever its own state.
        skull.GetComponent<RectTransform>().At(-118f, 0f);
        skull.SetActive(false);
    }

    static void Clock(RectTransform root)
    {
        var dial = Ui.Image(root, "Clock", IconArt.Disc, 120f, 120f);
        dial.Color = new ColorF(0.95f, 0.97f, 1f);
        Corner(dial, new Vector2(0f, 1f), MARGIN, -MARGIN);
        var fill = Ui.Image(dial, "fill", IconArt.Disc, 104f, 104f);
        fill.Color = new ColorF(0.55f, 0.85f, 1f);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var handle = Ui.Image(dial, "handle", PopupStyle.Ink, 8f, 46f);
        // With y growing downwards this is the lower end, so the hand turns about the dial's
        // centre and not its own middle.
        handle.RectTransform.Pivot = new Vector2(0.5f, 1f);
        handle.RaycastTarget = false;
        var hub = Ui.Image(dial, "Hub", IconArt.Disc, 18f, 18f);
        hub.Color = PopupStyle.Ink;
        var clock = dial.AddComponent<ClockUI>();
        dial.AddComponent<UIOptionButton>().onClick += clock.timerButtonPressed;
    }

    /// <summary>Race time and position as the race clock has them.</summary>
    public override void LateUpdate()
    {
        var clock = TimeManager.instance;
        // Without a clock the HUD keeps its last state, buttons included.
        if (clock == null) return;
        timePanel.SetActive(clock.racePanelsVisible);
        // Refreshes the digits only on a change. A time that moved on while the panel was hidden
        // still differs when it returns, so it is caught up then.
        if (clock.racePanelsVisible && (raceSeconds.amount != clock.race_seconds || raceCentiseconds.amount != clock.race_centiseconds))
        {
            raceSeconds.amount = clock.race_seconds;
            raceSeconds.refresh();
            raceCentiseconds.amount = clock.race_centiseconds;
            raceCentiseconds.refresh();
        }
        positionBox.SetActive(clock.positionBoxVisible);
        position.Text = clock.race_position;
        skull.SetActive(clock.skullIconVisible);
        // Sets restart, debug and profile from the state of other buttons on each pass, so
        // switching one of them directly does not last.
        SyncButtonsAndBonus(clock);
    }

    /// <summary>A white skull.</summary>
    public static Sprite Skull => IconArt.Get("hud_skull", (x, y) =>
    {
        bool head = Vector2.Distance(new(x, y), new(0.5f, 0.42f)) < 0.34f || (x > 0.3f && x < 0.7f && y > 0.5f && y < 0.86f);
        if (!head) return null;
        bool eye = Vector2.Distance(new(x, y), new(0.37f, 0.45f)) < 0.1f || Vector2.Distance(new(x, y), new(0.63f, 0.45f)) < 0.1f;
        // Splits the jaw into strips 0.08 wide from x = 0.3 and cuts out strips 1 and 3, which
        // leaves three teeth. At x = 0.40 the quotient is 1.25, strip 1, a gap; at x = 0.50 it is
        // strip 2, a tooth.
        bool teeth = y > 0.74f && ((int)((x - 0.3f) / 0.08f) % 2 == 1);
        return eye || teeth ? null : new Color32(255, 255, 255, 255);
    });
}
