/*
 * Tests the menu's power-up section: a grid of available power-ups, four equipped slots, and
 * several banks of such slots kept in the user's stored data. Open sets the last unlocked level,
 * builds the section and runs a frame; the tests then call the section's click handlers directly
 * and read the result through Slots, Grid, the popups shown and the stored values. A bank's slots
 * reach storage when another bank is chosen or the section is closed, so the tests do one of these
 * before reading them back.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Dialogs;
using Xunit;
using Levels = Rolvex.Economy.Progression;

namespace Rolvex.Tests.Menu;

public class SectionPowerupsTests
{
    static SectionPowerups Open(PopupHarness h, int lastUnlocked)
    {
        // Set before the section is built, so that the section sees this level from the start.
        Levels.LastUnlockedLevel = lastUnlocked;
        var section = SectionPowerups.Build(Ui.Canvas());
        section.GameObject.SetActive(true);
        h.Game.Frames(1);
        return section;
    }

    /// <summary>
    /// Writes the shown bank in slot order with a dash for an empty slot, so DECOY in the first of
    /// four slots gives "DECOY,-,-,-".
    /// </summary>
    static string Slots(SectionPowerups s) => string.Join(",", s.equipped.Select(e => e.powerType == PowerupType.INVALID ? "-" : e.powerType.ToString()));
    static PowerUpButton Grid(SectionPowerups s, PowerupType t) => s.available.First(a => a.powerType == t);

    /// <summary>
    /// Several rows sit on both sides of an unlock level: GHOST is refused at 15 and fits at 16,
    /// SHIELD is refused at 35 and fits at 36.
    /// </summary>
    public static TheoryData<int, PowerupType, bool> Fits => new()
    {
        // last unlocked level, power-up, fits a bank
        { 0, PowerupType.SPEED, true }, { 0, PowerupType.BRAKE, true }, { 0, PowerupType.DECOY, false },
        { 3, PowerupType.DECOY, true }, { 6, PowerupType.BRICK_WALL, false }, { 7, PowerupType.BRICK_WALL, true },
        { 12, PowerupType.RAM, true }, { 15, PowerupType.GHOST, false }, { 16, PowerupType.GHOST, true },
        { 22, PowerupType.BOMB, true }, { 26, PowerupType.SHOCKWAVE, true }, { 31, PowerupType.EMP, false },
        { 32, PowerupType.EMP, true }, { 35, PowerupType.SHIELD, false }, { 36, PowerupType.SHIELD, true },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void APowerUpFitsEveryBankFromItsUnlockLevelOnAndIsRefusedBefore(int level, PowerupType type, bool fits)
    {
        using var h = new PopupHarness();
        var s = Open(h, level);
        Assert.Equal(fits, Grid(s, type).IsMaterialEnabled);
        // Each bank starts empty, so an accepted power-up lands in the first slot of every bank;
        // having it in one bank does not keep it out of the next.
        for (int bank = 0; bank < SectionPowerups.BANKS; bank++)
        {
            s.loadoutPanel.OnTabChange(bank);
            s.onUseClick(type);
            h.Settle();
            Assert.Equal(fits ? type.ToString() + ",-,-,-" : "-,-,-,-", Slots(s));
            if (!fits)
            {
                var box = h.Shown<PopupGenericInfo>();
                Assert.Equal(("NOT AVAILABLE YET", $"This power is only available at level {Rolvex.Race.PowerUpsManager.GetPowerupAvailableLevel(type)} onward."),
                    (box.titleField.Text, box.contentField.Text));
                // The refusal is closed before the next bank is tried, so that the box found there
                // belongs to that bank's own click.
                box.dismiss();
                h.Settle();
            }
        }
        // The last bank is not left by a tab change, so closing is what saves it.
        s.SaveAndClose();
        for (int bank = 0; bank < SectionPowerups.BANKS; bank++)
            Assert.Equal(fits ? (int)type : -1, User.ReadPowerupEquipped(bank, 0));
    }

    [Fact]
    public void SwitchingBankSavesTheBankLeftAndShowsTheNewOne()
    {
        using var h = new PopupHarness();
        // Stored before the section is built, so bank 1 has JUMP in its third slot when it is
        // first shown.
        User.SetPowerupEquipped(1, 2, (int)PowerupType.JUMP);
        User.SetPowerupEquipped(1, 3, (int)PowerupType.INVALID);
        var s = Open(h, 10);
        Assert.Equal("-,-,-,-", Slots(s));
        s.onUseClick(PowerupType.SPEED);
        s.onUseClick(PowerupType.DECOY);
        s.loadoutPanel.OnTabChange(1);
        Assert.Equal(("-,-,JUMP,-", 1), (Slots(s), User.ReadPowerupsBank()));
        Assert.Equal(((int)PowerupType.SPEED, (int)PowerupType.DECOY, -1), (User.ReadPowerupEquipped(0, 0), User.ReadPowerupEquipped(0, 1), User.ReadPowerupEquipped(0, 2)));
        // The dotted look follows the bank on show: JUMP is in bank 1, while SPEED is only in bank
        // 0.
        Assert.True(Grid(s, PowerupType.JUMP).IsDotted);
        Assert.False(Grid(s, PowerupType.SPEED).IsDotted);
        s.onRemoveClick(PowerupType.JUMP);
        s.loadoutPanel.OnTabChange(0);
        // Leaving bank 1 stores the removal as -1, and bank 0 comes back with the two power-ups it
        // was left with.
        Assert.Equal((-1, "SPEED,DECOY,-,-"), (User.ReadPowerupEquipped(1, 2), Slots(s)));
    }

    [Fact]
    public void WithEverySlotFilledUseAsksForAnEmptySlot()
    {
        using var h = new PopupHarness();
        var s = Open(h, 10);
        foreach (var t in new[] { PowerupType.SPEED, PowerupType.SHRINK, PowerupType.JUMP, PowerupType.BRAKE }) s.onUseClick(t);
        // DECOY is already open at level 10, so it is the four filled slots that cause the
        // refusal, and they must stay as they were.
        s.onUseClick(PowerupType.DECOY);
        var box = h.Shown<PopupGenericInfo>();
        Assert.Equal("EMPTY SLOT REQUIRED", box.titleField.Text);
        Assert.Equal("SPEED,SHRINK,JUMP,BRAKE", Slots(s));
    }

    [Fact]
    public void AGridTapOpensThenClosesTheTooltipAndAnEquippedEntryIgnoresItsBackground()
    {
        using var h = new PopupHarness();
        // Raised before the section is built; the tap on the grid entry below must then clear the
        // mark.
        User.NotifyNewPower((int)PowerupType.DECOY);
        var s = Open(h, 10);
        Assert.True(Grid(s, PowerupType.DECOY).Transform.Parent.GameObject.FindInChildren("notification").ActiveSelf);
        s.availablePowerupClick(PowerupType.DECOY);
        var tip = h.Shown<PopupPowerupsTooltips>();
        Assert.Equal((PowerupType.DECOY, true, false), (tip.powerup, tip.UseButton.ActiveSelf, tip.RemoveButton.ActiveSelf));
        Assert.False(Grid(s, PowerupType.DECOY).Transform.Parent.GameObject.FindInChildren("notification").ActiveSelf);
        tip.use();
        h.Settle();
        Assert.Equal("DECOY,-,-,-", Slots(s));
        Assert.True(Grid(s, PowerupType.DECOY).IsDotted);

        // The entry is equipped by now, so a tap on its background must open nothing.
        s.availableSlotPowerupClick(PowerupType.DECOY);
        h.Settle();
        Assert.False(Popups.isThereAnyPopupShown);

        s.equippedPowerupClick(PowerupType.DECOY);
        tip = h.Shown<PopupPowerupsTooltips>();
        Assert.True(tip.RemoveButton.ActiveSelf);
        // A tap on another entry while a tooltip is open shows the tooltip for that entry; the
        // second tap on the same entry closes it.
        s.availablePowerupClick(PowerupType.SPEED);
        h.Shown<PopupPowerupsTooltips>();
        s.availablePowerupClick(PowerupType.SPEED);
        h.Settle();
        Assert.False(Popups.IsPopupTypeShown<PopupPowerupsTooltips>());
    }

    [Fact]
    public void TheInfoPopupsEquipButtonEquipsOnlyAfterAGridTap()
    {
        using var h = new PopupHarness();
        var s = Open(h, 10);
        s.availablePowerupClick(PowerupType.JUMP);
        // Goes from the grid tap through the tooltip to the info popup, whose button must then
        // read EQUIP and fill the first empty slot.
        h.Shown<PopupPowerupsTooltips>().info();
        var info = h.Shown<PopupPowerupInfo>();
        Assert.Equal("EQUIP", info.buttonLabel.Text);
        info.equip();
        h.Settle();
        Assert.Equal("JUMP,-,-,-", Slots(s));
    }
}
