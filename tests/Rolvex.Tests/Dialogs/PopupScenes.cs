/*
 * Sets up shared game state and opens popups with fixed arguments, so that a picture of a popup
 * comes out the same on each run. Content writes the static economy, progress and loadout values,
 * and an entry of All then opens its popup in whatever scene the caller has built.
 * PopupWindowTests goes in that order: it creates the popups in a scene, calls Content, runs the
 * entry's action and looks the popup up by the entry's type. RacePopupTests uses Content alone and
 * then overrides single values. Since the state is static, a scene sees what earlier code has left
 * unless it sets the value itself.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Progress = Rolvex.Economy.Progression;

namespace Rolvex.Tests.Dialogs;

/// <summary>Every popup of the game opened with believable content, for screenshots and layout checks.</summary>
public static class PopupScenes
{
    /// <summary>The shipped objectives, a few energy and coins, level 3 in progress.</summary>
    public static void Content()
    {
        // Reads the shipped objectives rather than made-up ones, so the texts and counts on the
        // cards have their real lengths. All the values set here are static, and a test that wants
        // others, such as no energy, must assign them after this call or they are overwritten.
        Objectives.Init(Rolvex.Tests.Progression.EconomyKit.ReadShipped<Rolvex.JsonDtos.ObjectivesDto>("data/objectives/level_objectives.json"));
        Inventory.energy = 12;
        Inventory.coins = 1250;
        Inventory.diamonds = 3;
        // The active level is also the last unlocked one, so the player stands at the front of the
        // progress and not in a replayed level.
        Progress.ActiveLevel = 3;
        Progress.LastUnlockedLevel = 3;
        // The next-race card words this index as races completed: with 2 it reads "RACE 2 OF 5
        // COMPLETED", as RacePopupTests expects.
        Progress.RaceIndex = 2;
        // Three filled slots keep the empty-loadout question away, which the next-race card asks
        // once every slot holds -1.
        User.SetPowerupEquipped(0, 0, (int)PowerupType.SPEED);
        User.SetPowerupEquipped(0, 1, (int)PowerupType.JUMP);
        User.SetPowerupEquipped(0, 2, (int)PowerupType.BRAKE);
    }

    /// <summary>
    /// Makes a marble with a chosen mesh for the elimination banner. The harness takes only a name,
    /// so the mesh ID is set afterwards and before the banner is shown.
    /// </summary>
    static Rolvex.Race.Ball Marble(byte id)
    {
        var ball = PopupHarness.Marble("Marble");
        ball.meshID = id;
        return ball;
    }

    /// <summary>
    /// The actions are lambdas, so building the table opens nothing, and a popup appears only when
    /// its action is invoked. The type must be the one the action opens, because callers fetch the
    /// popup with it to wait for its slide. The name becomes a screenshot's file name, so it has to
    /// be unique and valid in a path, while a type may occur twice, as for "levelcard" and
    /// "levelend". The store scenes call StorePrices inside their action, so the prices are there
    /// before the popup is shown.
    /// </summary>
    public static readonly (string name, Type type, Action show)[] All =
    {
        ("confirm", typeof(PopupGenericConfirm), () => PopupGenericConfirm.show("EMPTY LOADOUT", "Are you sure you want to play with an empty loadout?", "OK", "Cancel", null, null)),
        ("info", typeof(PopupGenericInfo), () => PopupGenericInfo.show("NOT AVAILABLE", "Level 12 is not available at the moment", "OK", null, false)),
        ("welcome", typeof(PopupWelcome), () => PopupWelcome.show(null, false)),
        ("quit", typeof(PopupQuit), () => PopupQuit.show("QUIT RACE", "Are you sure you want to leave current race?", "RESUME", "QUIT", "RESTART", null, null, null)),
        ("startrace", typeof(PopupStartRace), () => PopupStartRace.show(null)),
        ("status", typeof(PopupStatus), () => PopupStatus.show("CONNECTING", "Contacting store, please wait...", null, 0f, null)),
        ("sync", typeof(PopupSynchronizingPhysics), () => PopupSynchronizingPhysics.show(null)),
        ("finding", typeof(PopupFindingPlayers), () => PopupFindingPlayers.show(5, null)),
        ("wonrace", typeof(PopupWonRace), () => PopupWonRace.show(null)),
        ("eliminated", typeof(PopupEliminated), () => PopupEliminated.show(5f, Marble(17), null)),
        ("gameover", typeof(PopupGameOver), () => PopupGameOver.show(null, null, true)),
        ("objectives", typeof(PopupObjectives), () => PopupObjectives.show(3, 2)),
        ("nextrace", typeof(PopupNextRace), () => PopupNextRace.show(null, null, null)),
        ("levelcard", typeof(PopupStartLevel), () => PopupStartLevel.show(3, false, 0, -1, null)),
        ("levelend", typeof(PopupStartLevel), () => PopupStartLevel.show(3, true, 2, -1, null)),
        ("wheel", typeof(PopupWheelCoins), () => PopupWheelCoins.show(true, false, null)),
        ("wheelwon", typeof(PopupWheelCoins), () =>
        {
            // Seeding before the wheel opens makes the random sequence start at the same point,
            // whatever was drawn earlier in the run.
            Rng.Seed(3);
            PopupWheelCoins.show(true, true, null);
            var wheel = Rolvex.Dialogs.Popups.Get<PopupWheelCoins>();
            wheel.SkipAnimation();
            // Moves the wheel by 120 fixed steps at once, without rendering. The elapsed wheel
            // time is thus 120 times STEP and does not depend on how many frames the caller runs.
            for (int i = 0; i < 120; i++) wheel.Advance(PopupWheelCoins.STEP);
        }),
        ("energy", typeof(PopupBuyEnergy), () => PopupBuyEnergy.show(null)),
        ("congrats", typeof(PopupCongratsTutorial), () => PopupCongratsTutorial.show(null, false)),
        ("golden", typeof(PopupWonGolden), () => PopupWonGolden.show(null, null)),
        ("coins", typeof(PopupBuyCoins), () => PopupBuyCoins.show(null)),
        ("diamonds", typeof(PopupBuyDiamondsGems), () => { StorePrices(); PopupBuyDiamondsGems.show(null); }),
        ("promo", typeof(PopupBuyDiamondsGemsPromo), () => { StorePrices(); PopupBuyDiamondsGemsPromo.show(null); }),
        ("removeads", typeof(PopupRemoveAds), () => PopupRemoveAds.show(null)),
        ("crownchest", typeof(PopupCrownChestMarbleUnlocked), () => PopupCrownChestMarbleUnlocked.show("Aurora", 33, null)),
        ("newmarble", typeof(PopupNewMarbleUnlocked), () => PopupNewMarbleUnlocked.show("Comet", 22, null)),
        ("chestcrowns", typeof(PopupVictoryChest), () => PopupVictoryChest.show("GET ENOUGH CROWNS TO\nOPEN THE CHEST AND\nUNLOCK A NEW MARBLE", "", null)),
        ("chestcooldown", typeof(PopupVictoryChest), () => PopupVictoryChest.show("NEXT CHEST AVAILABLE IN", "5H 12M 40S", null)),
        ("powerupinfo", typeof(PopupPowerupInfo), () => PopupPowerupInfo.show(PowerupType.SHIELD, "EQUIP", null)),
        ("settings", typeof(PopupSettings), () =>
        {
            // Saved before the popup opens, so the settings do not show a country left over from
            // other code.
            User.SaveCountryCode("DE");
            PopupSettings.show(null);
        }),
        ("consent", typeof(PopupAdsConsent), () => PopupAdsConsent.show(null, null)),
        ("revoke", typeof(PopupRevokeMessage), () => PopupRevokeMessage.show(null, null)),
        ("first-consent", typeof(PopupFirstConsent), () => PopupFirstConsent.show(null)),
        ("login", typeof(PopupLogin), () => PopupLogin.show(null, null)),
        ("debugoptions", typeof(PopupDebugOptions), () => PopupDebugOptions.show(null)),
        ("debugtimetrial", typeof(PopupDebugTimeTrial), () => PopupDebugTimeTrial.show(null)),
        ("rate", typeof(PopupRate), () => PopupRate.show(null, null, null)),
        ("advertising", typeof(PopupAdvertising), () => PopupAdvertising.showVideo(9, null)),
        ("tutorialspeed", typeof(PopupTutorialSpeed), () => PopupTutorialSpeed.show(null, null, 0)),
        ("tutorialinfo", typeof(PopupTutorialInfo), () => PopupTutorialInfo.show(null, null, 101)),
        ("choosemarble", typeof(PopupChooseMarble), () => PopupChooseMarble.show(null, false, null)),
        ("timetrialend", typeof(PopupTimeTrialEnd), () => PopupTimeTrialEnd.show("2026/12/18", "32\"45",
            "You beat the best time of the day!", new[] { PowerupType.SPEED, PowerupType.JUMP, PowerupType.BRAKE, PowerupType.SHIELD }, null)),
        ("timetrialfailed", typeof(PopupTimeTrialFailed), () => PopupTimeTrialFailed.show("TIME'S UP", "You did not finish in time", "RETRY", "QUIT", null, null)),
        ("leaderboard", typeof(PopupMassiveLeaderboard), () => PopupMassiveLeaderboard.show(null, false)),
        ("betting", typeof(PopupSelectGroup), () =>
        {
            // The race must exist before the HUD is built over it, and both before the popup is
            // shown on top.
            PopupHarness.Race(Track.LevelType.MASSIVE);
            // the screen lies over the race's HUD
            var hud = new GameObject("AssetsManager").AddComponent<AssetsManager>();
            // Build comes before the next lines because they reach through the HUD's button and
            // panel to hide them.
            Rolvex.Menu.RaceHud.Build(hud);
            // an elimination's only
            hud.objectivesBtn.GameObject.SetActive(false);
            hud.trackProgressPanel.GameObject.SetActive(false);
            // Replaces the whole static name table. The lengths run from 2 to 21 characters, so a
            // row that is too narrow for a long name shows up in the picture.
            Rolvex.Race.Names.MassiveNames = new Dictionary<int, string> { [10] = "Ann", [11] = "Bartholomew the Great", [12] = "Cy" };
            PopupSelectGroup.show(null);
        }),
        ("profile", typeof(PopupProfile), () => PopupProfile.show(null)),
        ("remoteprofile", typeof(PopupRemoteProfile), () => PopupRemoteProfile.show("u1",
            PopupMassiveLeaderboard.LeaderboardRawData.Parse("u1|7|DE|Wilhelmina Longname|12500"), null)),
        ("debug", typeof(PopupDebug), () => PopupDebug.show(null)),
    };

    /// <summary>The prices the store names once it is ready.</summary>
    static void StorePrices() => Shop.pricesLocalized = StoreCatalog.Read(StoreCatalog.DefaultPath).Select(p => p.LocalizedPriceString).ToArray();
}
