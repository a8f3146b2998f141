/*
 * Tests the level card: which buttons and texts it offers, what pressing play spends and loads,
 * and how won stars and crowns fly to the top bar. A harness and shared content set up the popups,
 * and a test then stores the progress, loadout or energy that its case needs. That has to happen
 * before the card is shown. Buttons are pressed through their click methods, bank tabs by a
 * simulated tap, and follow-up popups are awaited through the harness.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Progress = Rolvex.Economy.Progression;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Dialogs;

public class LevelCardTests
{
    /// <summary>
    /// Lists the visible buttons in the fixed order below, with close at the end, so a whole
    /// situation compares as one string such as "replay,next".
    /// </summary>
    static string ShownButtons(PopupStartLevel p)
    {
        var named = new (string name, UIOptionButton button)[]
        {
            ("play", p.play), ("resume", p.resume), ("resumeWithAd", p.resumeWithAd), ("restart", p.restart), ("replay", p.replay),
            ("next", p.next), ("replay2", p.replay2), ("backToMap", p.backToMap), ("editLoadout", p.editLoadout),
        };
        var shown = named.Where(n => PopupStyle.IsShown(n.button)).Select(n => n.name).ToList();
        if (p.closeButton.ActiveSelf) shown.Add("close");
        return string.Join(",", shown);
    }

    /// <summary>
    /// Resume needs a stored race above 0 and a stored level equal to the card's. Races count from
    /// 0, so stored race 2 reads RESUME 3/5. On a completed card -1 crowns hides the crown text,
    /// while 0 shows 0X.
    /// </summary>
    public static TheoryData<string, int, bool, int, int, int, int, string, string, string> Matrix => new()
    {
        // case, level, end, crowns, incomplete, stored race, stored level, buttons, crowns text (null: hidden), resume text
        { "a fresh menu card plays", 3, false, 0, -1, 0, 0, "play,editLoadout,close", null, "" },
        { "a stored race 0 never offers resume", 3, false, 0, -1, 0, 3, "play,editLoadout,close", null, "" },
        { "race 2 of this level resumes", 3, false, 0, -1, 2, 3, "resumeWithAd,restart,editLoadout,close", null, "RESUME 3/5" },
        { "race 2 of another level does not", 3, false, 0, -1, 2, 4, "play,editLoadout,close", null, "" },
        { "a completed level", 3, true, 2, -1, 0, 0, "replay,next", "2X", "" },
        { "a completed level while the chest cools down", 3, true, -1, -1, 0, 0, "replay,next", null, "" },
        { "a lost race going back to the map", 3, true, 0, 2, 0, 0, "replay2,backToMap", "0X", "" },
    };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void ButtonsFollowTheCardsSituation(string name, int level, bool end, int crowns, int incomplete, int storedRace, int storedLevel,
        string buttons, string crownsText, string resumeText)
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        // Stored before the card opens, because the offer to resume depends on these two values.
        User.SaveLastPlayedRace(storedRace);
        User.SaveLastPlayedLevel(storedLevel);
        PopupStartLevel.show(level, end, crowns, incomplete, null);
        var p = h.Shown<PopupStartLevel>();
        // A plain comparison with a message, so that a failure names the case and the buttons
        // actually found.
        Assert.True(buttons == ShownButtons(p), $"{name}: {ShownButtons(p)}");
        // The crowns count as hidden when the label's parent is inactive, whatever text it still
        // holds; null stands for that.
        Assert.Equal(crownsText, p.wonCrowns.Transform.Parent.GameObject.ActiveSelf ? p.wonCrowns.Text : null);
        if (resumeText != "") Assert.Equal(resumeText, p.resumeWithAdText.Text);
        Assert.Equal("LEVEL 3", p.title.Text);
    }

    [Fact]
    public void TheTutorialCardIsTitledSoAndShowsNoObjectiveRows()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        PopupStartLevel.show(0, false, 0, -1, null);
        var card = h.Shown<PopupStartLevel>();
        Assert.Equal("TUTORIAL", card.title.Text);
        // the tutorial has no objectives: no rows, and no line about a level without three
        Assert.All(card.objectives, o => Assert.False(o.GameObject.ActiveSelf));
        Assert.DoesNotContain(h.Game.Lines, l => l.Contains("doesn't have 3 objectives"));
    }

    [ExpectsLoggedError("registered", "the test registers no scenes or templates: the card's load of the race is what it checks")]
    [Fact]
    public void PlayingSpendsOneEnergyAndLoadsTheRaceWithoutTheCardsCompletion()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        // A race needs a track signature for its level; 200 entries are enough to cover level 3.
        LevelsManager.instance.tracks_signatures = Enumerable.Repeat("signature", 200).ToArray();
        bool completed = false;
        PopupStartLevel.show(3, false, 0, -1, () => completed = true);
        h.Shown<PopupStartLevel>().play.ExecuteClick();
        // Checked straight after the click, before more frames run: one of the 12 energy is gone
        // and level 3 is already active.
        Assert.Equal((11, 3, 3), (Inventory.energy, Progress.ActiveLevel, (int)Progress.ShownStation));
        Assert.False(Rolvex.Dialogs.Popups.isThereAnyPopupShown);
        h.Settle();
        // Starting a race leaves the flow the card was opened from, so its completion must stay
        // unheard even after the popups settle.
        Assert.False(completed);
        Assert.Equal((3, 0), (User.ReadLastPlayedLevel(), User.ReadLastPlayedRace()));
        Assert.Contains(h.Game.Lines, l => l.Contains(PopupStartLevel.RACE_SCENE));
    }

    [Fact]
    public void ALevelWhoseTrackIsMissingSaysSoBehindTheCardAndKeepsTheEnergySpent()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        PopupStartLevel.show(3, false, 0, -1, null);
        var card = h.Shown<PopupStartLevel>();
        // No signatures are set in this test, so level 3 has no track to load.
        card.play.ExecuteClick();
        Assert.Equal(11, Inventory.energy);
        // The message waits its turn: the card stays up and has to be dismissed before the info
        // box appears.
        Assert.True(card.IsVisible());
        card.dismiss();
        Assert.Equal("Level 3 is not available at the moment", h.Shown<PopupGenericInfo>().contentField.Text);
    }

    [Fact]
    public void WithoutEnergyTheStoreOpensAndTheCardReturnsWhenNothingIsBought()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        Inventory.energy = 0;
        PopupStartLevel.show(3, false, 0, -1, null);
        h.Shown<PopupStartLevel>().play.ExecuteClick();
        var store = h.Shown<PopupBuyEnergy>();
        store.dismiss();
        var card = h.Shown<PopupStartLevel>();
        Assert.Equal("LEVEL 3", card.title.Text);
        Assert.Equal(0, Inventory.energy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)]
    public void ATappedBankTabIsRaisedAndShowsThatBanksPowerupsWhichPlayKeeps(int tapped)
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        var stored = new[] { PowerupType.SPEED, PowerupType.SHIELD, PowerupType.JUMP };
        // A bank holds one powerup, in the slot with the bank's own number, and -1 elsewhere: bank
        // 1 has SHIELD in slot 1. No two banks look alike, so showing the wrong one is noticed.
        for (int bank = 0; bank < LoadoutStrip.BANKS; bank++)
            for (int s = 0; s < LoadoutStrip.SLOTS; s++) User.SetPowerupEquipped(bank, s, s == bank ? (int)stored[bank] : -1);
        // Starts on a different bank from the one tapped (1 for a tap on 0, otherwise 0), so the
        // tap has to change something.
        User.SetPowerupsBank(tapped == 0 ? 1 : 0);
        var input = new ScriptedInputSource();
        Input.Source = input;
        PopupStartLevel.show(3, false, 0, -1, null);
        var p = h.Shown<PopupStartLevel>();
        // Tabs are found by object name, so the panel has to keep the names Bank0, Bank1 and so
        // on.
        UIOptionButton Tab(int bank) => p.loadoutPanel.GameObject.FindInChildren("Bank" + bank).GetComponentInChildren<UIOptionButton>();
        h.Game.Tap(input, GameFixture.Centre(Tab(tapped)), 30);

        for (int bank = 0; bank < LoadoutStrip.BANKS; bank++)
            Assert.Equal(bank == tapped ? LoadoutEquippedPanel.tabOn : LoadoutEquippedPanel.tabOff, Tab(bank).GetComponent<Image>().Color);
        Assert.Equal(tapped, p.loadoutPanel.bank);
        Assert.Equal(Enumerable.Range(0, LoadoutStrip.SLOTS).Select(s => s == tapped ? stored[tapped] : PowerupType.INVALID), p.loadoutPanel.equipped);
        Assert.Equal(stored[tapped], p.loadoutPanel.slots[tapped].powerType);
        p.play.ExecuteClick();
        Assert.Equal(tapped, User.ReadPowerupsBank());
    }

    [Fact]
    public void AnEmptyLoadoutAsksFirstAndCancelBringsBackTheMenuCard()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        // Bank 0 is emptied slot by slot; -1 marks an empty slot, and a loadout of nothing else
        // makes play ask for confirmation.
        for (int s = 0; s < LoadoutStrip.SLOTS; s++) User.SetPowerupEquipped(0, s, -1);
        PopupStartLevel.show(3, false, 0, -1, null);
        h.Shown<PopupStartLevel>().play.ExecuteClick();
        var confirm = h.Shown<PopupGenericConfirm>();
        Assert.Equal("EMPTY LOADOUT", confirm.titleField.Text);
        confirm.onConfirmNo();
        Assert.Equal("LEVEL 3", h.Shown<PopupStartLevel>().title.Text);
        Assert.Equal(12, Inventory.energy);
    }

    [Fact]
    public void ClosingACompletedLevelsCardOpensTheCoinWheelBeforeTheFlowGoesOn()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        bool flowGoesOn = false;
        PopupStartLevel.show(3, true, 0, -1, () => flowGoesOn = true);
        h.Shown<PopupStartLevel>().next.ExecuteClick();
        var wheel = h.Shown<PopupWheelCoins>(400);
        // The card's completion is held back until the wheel has been collected, so it must not
        // have run yet.
        Assert.False(flowGoesOn);
        Assert.Equal(1, wheel.spins);
        wheel.SkipAnimation();
        wheel.OnCollect();
        // The completion comes some frames after the collect, so it is awaited here rather than
        // checked at once.
        h.Game.FramesUntil(() => flowGoesOn, 300);
    }

    [Fact]
    public void NewStarsAndCrownsFlyInTurnAndTheStateReturnsToIdle()
    {
        using var h = new PopupHarness();
        PopupScenes.Content();
        Progress.ActiveLevel = 3;
        Objectives.StartActiveLevelObjectives(null);
        // Objective 2 stays open, so the card must report stars 1 and 3.
        foreach (var o in Objectives.GetActiveLevelObjectives().Where(o => o.index != 2)) o.lifecycle.state = RunningState.COMPLETED;
        Objectives.SaveCompletedObjectives(false);
        var canvas = Ui.Canvas("TopBar");
        var bar = Ui.Node(canvas, "Bar").GameObject.AddComponent<Rolvex.Menu.MenuTopBar>();
        bar.starRoadAmount = Ui.Label(canvas, "Stars", "");
        bar.crownChestAmount = Ui.Label(canvas, "Crowns", "");
        bar.plusCoinsButton = Ui.Node(canvas, "PlusCoins").GameObject;
        h.Game.Frames(1);
        bar.Show(false);
        PopupStartLevel.show(3, true, 3, -1, null);
        var p = h.Shown<PopupStartLevel>();
        Assert.Equal(new[] { 1, 3 }, p.starsCollected);
        Assert.Equal(PopupStartLevel.AnimateFlyingCollectablesState.START_FLYING, p.state);
        // the top bar is up, not clickable, without plus buttons, and counts only what has landed
        Assert.True(bar.visible && !bar.AllowClick && !bar.plusCoinsButton.ActiveSelf);
        // The amounts read here already include the 2 stars and 3 crowns about to fly. The bar has
        // to start lower by that much and reach these amounts once they land.
        int stars0 = Collectibles.GetStarRoadCurrentAmount(), goal = Collectibles.GetStarRoadGoalAmount();
        int crowns0 = Collectibles.GetCrownChestCurrentAmount();
        Assert.Equal($"{stars0 - 2}/{goal}", bar.starRoadAmount.Text);
        Assert.Equal($"{crowns0 - 3}/{Collectibles.MAX_CROWNS_IN_CHEST}", bar.crownChestAmount.Text);
        // 0.5 s before the stars; the two stars wait 0.6 + 1.0 s; three crowns 0.9 + 0.6 s
        int stars = h.Game.FramesUntil(() => p.state == PopupStartLevel.AnimateFlyingCollectablesState.WAIT_FOR_CROWNS, 300);
        // At 60 frames a second the 0.5 s is 30 frames and the 1.6 s is 96, so 126 are expected,
        // give or take 3.
        Assert.InRange(stars, 30 + 96 - 3, 30 + 96 + 3);
        int crowns = h.Game.FramesUntil(() => p.state == PopupStartLevel.AnimateFlyingCollectablesState.IDLE, 200);
        // The crowns' 0.9 + 0.6 s make 1.5 s, or 90 frames.
        Assert.InRange(crowns, 90 - 3, 90 + 3);
        h.Game.Frames(30);
        // After the flight the card has nothing left to deliver.
        Assert.Equal((0, 0), (p.starsCollected.Count, p.crownsCollected));
        Assert.Equal(($"{stars0}/{goal}", $"{crowns0}/{Collectibles.MAX_CROWNS_IN_CHEST}"), (bar.starRoadAmount.Text, bar.crownChestAmount.Text));
    }
}
