/*
 * Lets the player fill the slots of a loadout bank from a grid of power-ups. Build makes the tiles
 * and leaves the page inactive; Initialise wires their clicks once and shows the stored bank. A
 * tap runs through AvailableClick or equippedPowerupClick into Toggle, which opens a tooltip whose
 * callbacks are onInfoClick, onUseClick and onRemoveClick. Edits change only the tiles in equipped
 * and set updated; save writes them to User under bank, so it has to run before bank changes.
 * After a change to equipped, refreshAvailableBtns must run to bring the grid back in line.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>
/// The page of the power-ups tab: the equipped slots of the loadout bank on show, the bank tabs, and a grid with
/// one entry per power-up. The player equips a power-up into the first empty slot, removes one, or reads about
/// it; the bank is stored when the player switches bank or leaves the page, only after a change.
/// </summary>
public sealed class SectionPowerups : Component
{
    public const int SLOTS = 4, BANKS = 3;

    /// <summary>The grid's power-ups in the order they open.</summary>
    public static readonly PowerupType[] GridKinds =
    {
        PowerupType.SPEED, PowerupType.SHRINK, PowerupType.JUMP, PowerupType.BRAKE, PowerupType.DECOY, PowerupType.BRICK_WALL,
        PowerupType.RAM, PowerupType.GHOST, PowerupType.BOMB, PowerupType.SHOCKWAVE, PowerupType.EMP, PowerupType.SHIELD,
    };

    static SectionPowerups _instance;
    static SectionPowerups() => EngineLoop.Resetting += () => _instance = null;

    public PowerUpButton[] equipped = Array.Empty<PowerUpButton>();
    public PowerUpButton[] available = Array.Empty<PowerUpButton>();
    public LoadoutEquippedPanel loadoutPanel;
    public ColorF powerupEnabled = new(0.86f, 0.91f, 1f), powerupDisabled = new(0.66f, 0.68f, 0.74f);
    /// <summary>
    /// Set by equipping and removing, cleared on a bank switch; save does nothing while it is
    /// false.
    /// </summary>
    public bool updated;
    public bool initialised;
    public int bank;
    /// <summary>
    /// Whether the last tap was on the grid rather than on an equipped slot; onInfoClick uses it to
    /// decide if its popup offers to equip.
    /// </summary>
    bool _availableClick;

    public static SectionPowerups instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            return _instance = SceneManager.FindFirst<SectionPowerups>(includeInactive: true);
        }
    }

    public static SectionPowerups Build(Component parent)
    {
        var face = SectionPage.Build(parent, "SectionPowerups", "POWER-UPS", PopupStyle.Blue, 1800, out var root);
        var section = root.GameObject.AddComponent<SectionPowerups>();
        var loadout = PopupStyle.Rounded(face, "Loadout", 1200, 240, new ColorF(0.9f, 0.93f, 1f), 30);
        loadout.RectTransform.At(0, -160);
        section.loadoutPanel = LoadoutEquippedPanel.Create(loadout, BANKS, -390, 0);
        section.equipped = new PowerUpButton[SLOTS];
        for (int s = 0; s < SLOTS; s++)
        {
            var slot = PopupStyle.Rounded(loadout, "Slot" + s, 160, 160, new ColorF(0.78f, 0.82f, 0.92f), 32);
            slot.RectTransform.At(-50 + s * 170, 0);
            slot.RaycastTarget = false;
            PopupStyle.Text(slot, "Plus", "+", 70, new ColorF(0.6f, 0.65f, 0.8f), bold: true).RaycastTarget = false;
            var tile = PowerUpButton.Create(slot, "Equipped", 150, PowerupType.INVALID, raceButton: false);
            section.equipped[s] = tile;
        }
        section.available = new PowerUpButton[GridKinds.Length];
        for (int i = 0; i < GridKinds.Length; i++)
        {
            var type = GridKinds[i];
            var back = PopupStyle.Rounded(face, "Entry" + i, 250, 200, section.powerupEnabled, 30);
            // Six entries to a row: entry 7 is column 1 of row 1, at x = (1 - 2.5) * 270 = -405
            // and y = 70 + 220 = 290.
            back.RectTransform.At((i % 6 - 2.5f) * 270, 70 + i / 6 * 220);
            back.AddComponent<UIOptionButton>().onClick += () => section.availableSlotPowerupClick(type);
            SectionPage.Dot(back);
            var tile = PowerUpButton.Create(back, "Button", 160, type, raceButton: false);
            tile.SetAsType(type);
            section.available[i] = tile;
        }
        root.GameObject.SetActive(false);
        return section;
    }

    public override void Start() => Initialise();

    /// <summary>The first start: the bank tabs report here, and the stored bank is shown.</summary>
    public void Initialise()
    {
        // A second pass would attach the click handlers again, and one tap would then be handled
        // twice.
        if (initialised) return;
        initialised = true;
        foreach (var slot in equipped)
        {
            slot.restart(0.001f);
            slot.setAmountLeft(0);
            // The type is read at click time because a slot's content changes; a grid tile keeps
            // its kind, so its type is captured once below.
            slot.btn.onClick += () => equippedPowerupClick(slot.powerType);
        }
        foreach (var entry in available)
        {
            entry.restart(0.001f);
            entry.setAmountLeft(0);
            var type = entry.powerType;
            entry.btn.onClick += () => availablePowerupClick(type);
        }
        loadoutPanel.onChanged += changeLoadoutBank;
        refreshBank();
        refreshAvailableBtns();
    }

    /// <summary>The "+" of an empty slot, under its power-up button.</summary>
    internal static void ShowPlus(PowerUpButton slot, bool empty) => slot.Transform.Parent.GameObject.FindInChildren("Plus")?.SetActive(empty);

    public void refreshBank()
    {
        bank = User.ReadPowerupsBank();
        loadoutPanel.OnTabChange(bank);
        readBank();
    }

    /// <summary>
    /// Replaces the slots on show with the stored ones of bank. Unsaved edits are lost, which is
    /// why changeLoadoutBank saves first.
    /// </summary>
    public void readBank()
    {
        for (int s = 0; s < equipped.Length; s++)
        {
            var stored = User.ReadPowerupEquippedType(bank, s);
            if (stored == PowerupType.INVALID) equipped[s].SetAsEmpty();
            else equipped[s].SetAsType(stored);
            ShowPlus(equipped[s], stored == PowerupType.INVALID);
        }
        refreshAvailableBtns();
    }

    /// <summary>Whether a kind is open at the last unlocked level.</summary>
    static bool IsOpen(PowerupType t) => Array.IndexOf(PowerUpsManager.GetPowerupsAvailableByProgression(), t) >= 0;

    bool IsEquipped(PowerupType t) => equipped.Any(s => s.powerType == t);

    /// <summary>
    /// Redraws the grid from three sources: the stored notifications for the dot, equipped for the
    /// dotted look, and progression for whether a kind is open. The brighter background is kept for
    /// kinds that are open and not equipped in the bank on show.
    /// </summary>
    public void refreshAvailableBtns()
    {
        var notifications = User.ReadPowersNotifications();
        foreach (var tile in available)
        {
            var t = tile.powerType;
            var entry = tile.Transform.Parent.GameObject;
            entry.FindInChildren("notification").SetActive(notifications.Contains(((int)t).ToString(CultureInfo.InvariantCulture)));
            bool isEquipped = IsEquipped(t), enabled = IsOpen(t);
            entry.GetComponent<Image>().Color = enabled && !isEquipped ? powerupEnabled : powerupDisabled;
            tile.ShowMaterialAs(enabled);
            if (isEquipped) tile.SetAsDotted(true);
            else tile.SetAsType(t);
            tile.ShowMaterialAs(enabled);
        }
    }

    public void save()
    {
        if (!updated) return;
        // Writes all slots, with -1 for an empty one, so that a removed power-up is overwritten
        // too.
        for (int s = 0; s < equipped.Length; s++)
            User.SetPowerupEquipped(bank, s, equipped[s].powerType == PowerupType.INVALID ? -1 : (int)equipped[s].powerType);
        GamePrefs.Save();
    }

    public void changeLoadoutBank(int index)
    {
        hideTooltipPanel();
        // bank must still be the old index here: on a switch from 0 to 2 the edited slots are
        // written to bank 0, and only then is bank 2 read in.
        save();
        updated = false;
        bank = index;
        User.SetPowerupsBank(index);
        readBank();
    }

    PowerUpButton GridTile(PowerupType t) => available.FirstOrDefault(a => a.powerType == t);

    /// <summary>A tile's centre as a point of the popups' canvas, from its centre.</summary>
    static Vector3 CanvasPoint(PowerUpButton tile)
    {
        var r = tile.GetComponent<RectTransform>().ScreenRect;
        var canvas = Popups.instance?.GameObject.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        // Moves the origin to the screen's centre, then turns pixels into canvas units. On a 1920
        // x 1080 screen with scale 1.5, a tile centred at (1440, 270) gives (480 / 1.5, -270 /
        // 1.5) = (320, -180).
        return new Vector3((r.X + r.Width / 2 - Screen.Width / 2f) / scale, (r.Y + r.Height / 2 - Screen.Height / 2f) / scale, 0f);
    }

    static void NotAvailableYet(PowerupType t) =>
        PopupGenericInfo.show("NOT AVAILABLE YET", string.Format(CultureInfo.InvariantCulture, "This power is only available at level {0} onward.",
            PowerUpsManager.GetPowerupAvailableLevel(t)), "OK", null, false);

    static bool TooltipShownFor(PowerupType t) =>
        Popups.IsPopupTypeShown<PopupPowerupsTooltips>() && Popups.Get<PopupPowerupsTooltips>().powerup == t;

    /// <summary>
    /// TooltipShownFor is evaluated before AvailableClick closes the tooltip; asked afterwards it
    /// would be false, and a second tap would reopen it.
    /// </summary>
    public void availablePowerupClick(PowerupType t) => AvailableClick(t, TooltipShownFor(t));

    void AvailableClick(PowerupType t, bool tooltipWasShown)
    {
        hideTooltipPanel();
        _availableClick = true;
        var tile = GridTile(t);
        if (tile == null) return;
        if (!tile.IsMaterialEnabled)
        {
            NotAvailableYet(t);
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Show tooltip options for available powerup: {0}", t));
        Toggle(t, CanvasPoint(tile), false, tooltipWasShown);
    }

    /// <summary>
    /// Handles a tap on an entry's background. The tooltip state is read before closing and passed
    /// on, since AvailableClick could no longer find it out. An equipped kind has a dotted tile, so
    /// its tap opens nothing here.
    /// </summary>
    public void availableSlotPowerupClick(PowerupType t)
    {
        bool shown = TooltipShownFor(t);
        hideTooltipPanel();
        _availableClick = true;
        if (GridTile(t) is { IsDotted: false }) AvailableClick(t, shown);
    }

    public void equippedPowerupClick(PowerupType t)
    {
        bool shown = TooltipShownFor(t);
        hideTooltipPanel();
        _availableClick = false;
        var slot = equipped.FirstOrDefault(s => s.powerType == t);
        if (slot == null) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Show tooltip options for already equipped powerup: {0}", t));
        Toggle(t, CanvasPoint(slot), true, shown);
    }

    /// <summary>A second tap on the same power-up leaves its tooltip closed; otherwise the tooltip opens for it.</summary>
    void Toggle(PowerupType t, Vector3 at, bool removeInstead, bool tooltipWasShown)
    {
        // The caller has already closed the tooltip, so returning leaves it closed.
        if (tooltipWasShown) return;
        User.RemovePowerNotification((int)t);
        PopupPowerupsTooltips.show(t, at, removeInstead, onInfoClick, onUseClick, onRemoveClick);
        // Needed for the dot to go out, now that its notification has been removed.
        refreshAvailableBtns();
    }

    /// <summary>
    /// Reached from the tooltip and, after a grid tap, from the info popup's button, so it checks
    /// for room and progression itself.
    /// </summary>
    public void onUseClick(PowerupType t)
    {
        hideTooltipPanel();
        // This check has to come before equipPowerOnAvailableSlot, which looks for an empty slot
        // with First and would throw if there were none.
        if (equipped.All(s => s.powerType != PowerupType.INVALID))
        {
            PopupGenericInfo.show("EMPTY SLOT REQUIRED", "There aren't slots available. Try removing an existing power from your loadout.", "OK", null, false);
            return;
        }
        if (IsOpen(t)) equipPowerOnAvailableSlot(t);
        else NotAvailableYet(t);
    }

    public void equipPowerOnAvailableSlot(PowerupType t)
    {
        updated = true;
        var slot = equipped.First(s => s.powerType == PowerupType.INVALID);
        slot.SetAsType(t);
        ShowPlus(slot, false);
        UIOptionButton.PlayUISound(SoundClipId.MARBLE_COLLECT);
        refreshAvailableBtns();
    }

    /// <summary>
    /// Clears the slot in place, and the others don't move up. Removing the second of four leaves
    /// slots 0, 2 and 3 filled, and the next power-up equipped goes into slot 1.
    /// </summary>
    public void onRemoveClick(PowerupType t)
    {
        hideTooltipPanel();
        updated = true;
        if (equipped.FirstOrDefault(s => s.powerType == t) is { } slot)
        {
            slot.SetAsEmpty();
            ShowPlus(slot, true);
        }
        refreshAvailableBtns();
    }

    public void onInfoClick(PowerupType t)
    {
        // Copied now because the popup's callback runs later, when another tap may have changed
        // the field.
        bool fromGrid = _availableClick;
        PopupPowerupInfo.show(t, fromGrid ? "EQUIP" : "OK", pressed =>
        {
            if (pressed && fromGrid) onUseClick(t);
        });
    }

    public void hideTooltipPanel() => Popups.ClearAllPopupsOfType<PopupPowerupsTooltips>();

    public void SaveAndClose()
    {
        save();
        hideTooltipPanel();
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        // Clears the cached page only if it is this one, so another page stays registered.
        if (_instance == this) _instance = null;
    }
}
