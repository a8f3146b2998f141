/*
 * Shows the collected marbles as a scrolling grid and stores the one the player taps. Build makes
 * a fixed number of slots and leaves the page inactive; UpdateMarbles fills them from the
 * inventory, replacing the labels and icons on each call. marbles, texts and balls are parallel
 * arrays indexed by slot, and a null in balls marks an empty slot, which refreshSelected and
 * SelectMarble both rely on. A tap goes through SelectMarble, which hands the choice to User and
 * recolours the grid.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>
/// The page of the marbles tab: a scrolling grid of slots, one per collected marble in collection order, each
/// with its name, a turning marble icon, a shine and a "new" dot; empty slots show "- - -". Tapping a collected
/// marble makes it the player's marble.
/// </summary>
public sealed class SectionMarble : Component
{
    public const int SLOTS = 79, COLUMNS = 8;
    const float SLOT_W = 196f, SLOT_H = 236f, GAP = 14f;

    static SectionMarble _instance;
    /// <summary>
    /// The cached page is dropped when the engine resets, so the next access searches the scene
    /// again.
    /// </summary>
    static SectionMarble() => EngineLoop.Resetting += () => _instance = null;

    /// <summary>Slot backgrounds: a collected marble, an empty slot, the player's marble.</summary>
    public ColorF availableSlot = new(0.86f, 0.91f, 1f), disabledSlot = new(0.62f, 0.64f, 0.7f), selectedSlot = PopupStyle.Gold;
    public ScrollView scrollRect;
    public GameObject[] marbles = Array.Empty<GameObject>();
    public bool updated;
    public bool initialised;
    public Label[] texts = Array.Empty<Label>();
    public UIBall[] balls = Array.Empty<UIBall>();

    public static SectionMarble instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            // Inactive objects are searched too, because Build leaves the page inactive.
            return _instance = SceneManager.FindFirst<SectionMarble>(includeInactive: true);
        }
    }

    /// <summary>Builds the page under a parent, inactive until the bottom bar opens it.</summary>
    public static SectionMarble Build(Component parent)
    {
        var face = SectionPage.Build(parent, "SectionMarble", "MARBLES", PopupStyle.Purple, 1800, out var root);
        var section = root.GameObject.AddComponent<SectionMarble>();
        section.scrollRect = Ui.ScrollView(face, "Grid", 1740, SectionPage.SCROLL_HEIGHT);
        section.scrollRect.GetComponent<RectTransform>().At(0, SectionPage.SCROLL_Y);
        // Rounds up so that a part-filled last row counts: (79 + 7) / 8 = 10 rows, giving a
        // content height of 10 * 250 + 14 = 2514.
        int rows = (SLOTS + COLUMNS - 1) / COLUMNS;
        section.scrollRect.Content.SizeDelta = new Vector2(0, rows * (SLOT_H + GAP) + GAP);
        section.marbles = new GameObject[SLOTS];
        for (int i = 0; i < SLOTS; i++)
        {
            var slot = PopupStyle.Rounded(section.scrollRect.Content, "Slot" + i, SLOT_W, SLOT_H, section.disabledSlot, 28);
            // Columns are centred on the content and rows run down from its top. Slot 9 is column
            // 1 of row 1: x = (1 - 3.5) * 210 = -525, y = 14 + 250 = 264. The row number relies on
            // the integer division coming before the multiplication.
            slot.RectTransform.Anchor(new Vector2(0.5f, 0f))
                .At((i % COLUMNS - (COLUMNS - 1) * 0.5f) * (SLOT_W + GAP), GAP + i / COLUMNS * (SLOT_H + GAP));
            var shine = PopupStyle.Rounded(slot, "Specular", SLOT_W - 30, 40, new ColorF(1f, 1f, 1f, 0.35f), 18);
            shine.RectTransform.At(0, -SLOT_H * 0.5f + 30);
            shine.RaycastTarget = false;
            SectionPage.Dot(slot);
            var button = slot.AddComponent<UIOptionButton>();
            // button is declared inside the loop, so each handler keeps its own; the slot number
            // it carries is set in UpdateMarbles.
            button.onClick += () => section.SelectMarble(button);
            section.marbles[i] = slot.GameObject;
        }
        root.GameObject.SetActive(false);
        return section;
    }

    public override void Start()
    {
        if (initialised) return;
        initialised = true;
        UpdateMarbles();
    }

    /// <summary>
    /// Rebuilds the content of the slots, so it can be called again after the collection changes.
    /// Marbles beyond the last slot are not shown, and a null collection counts as empty.
    /// </summary>
    public void UpdateMarbles()
    {
        var notifications = User.ReadMarblesNotifications();
        // The old labels and icons go first, or they would remain in the slots beside the new
        // ones.
        foreach (var t in texts) if (t != null) GameObject.DestroyImmediate(t.GameObject);
        foreach (var b in balls) if (b != null) GameObject.DestroyImmediate(b.GameObject);
        var collected = Inventory.CollectedMarbles ?? new List<MarbleItem>();
        texts = new Label[marbles.Length];
        balls = new UIBall[marbles.Length];
        for (int a = 0; a < marbles.Length; a++)
        {
            var slot = marbles[a];
            bool filled = a < collected.Count;
            var label = PopupStyle.TextBox(slot.GetComponent<RectTransform>(), "Name", filled ? collected[a].name : "- - -",
                SLOT_W - 16, 50, 0, SLOT_H * 0.5f - 34, 28, filled ? PopupStyle.Ink : new ColorF(0.4f, 0.42f, 0.48f), bold: true, wrap: false);
            label.RaycastTarget = false;
            texts[a] = label;
            slot.GetComponent<UIOptionButton>().index = a;
            slot.FindInChildren("notification").SetActive(filled && notifications.Contains(collected[a].id.ToString(CultureInfo.InvariantCulture)));
            slot.FindInChildren("Specular").SetActive(filled);
            if (!filled) continue;
            balls[a] = MarbleIcons.Make(slot.GetComponent<RectTransform>(), "Ball", 140, 0, -18, unchecked((byte)collected[a].id));
        }
        // Runs after the loop because the slot colours are worked out from balls.
        refreshSelected(User.ReadBallPlayer());
        SectionPage.ScrollTo(scrollRect, 1f);
    }

    public void refreshSelected(byte uv)
    {
        for (int a = 0; a < marbles.Length; a++)
        {
            // The length check covers a call made before UpdateMarbles, when balls is still empty.
            var ball = a < balls.Length ? balls[a] : null;
            marbles[a].GetComponent<Image>().Color = ball == null ? disabledSlot : ball.getUVPosition() == uv ? selectedSlot : availableSlot;
        }
    }

    public void SelectMarble(UIOptionButton o)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Select Marbles {0}", o.index));
        var ball = o.index >= 0 && o.index < balls.Length ? balls[o.index] : null;
        // An empty slot or an index outside the grid ends here, before anything is stored or
        // played.
        if (ball == null) return;
        byte id = (byte)ball.getUVPosition();
        User.RemoveMarbleNotification(id);
        // Hides the dot directly, as the grid isn't rebuilt after a tap.
        marbles[o.index].FindInChildren("notification").SetActive(false);
        User.SetBallPlayer(id);
        refreshSelected(id);
        UIOptionButton.PlayUISound(SoundClipId.MARBLE_COLLECT);
        Online.Tracking.instance?.track("ball", (int)Track.LevelType.MENU, id.ToString(CultureInfo.InvariantCulture),
            (Inventory.CollectedMarbles?.Count ?? 0).ToString(CultureInfo.InvariantCulture),
            Progression.LastUnlockedLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Only hides the page: SelectMarble has already handed the choice to User.
    /// </summary>
    public void SaveAndClose() => GameObject.SetActive(false);

    public override void OnDestroy()
    {
        // Leaves the field alone if it already points to another page.
        if (_instance == this) _instance = null;
    }
}
