/*
 * Holds a static table that pairs popup types with their builders. Each entry comes from
 * PopupTemplate.Of, which stores BasePopup.Create for its type, so filling the table builds no
 * popup; an object tree is made only when a template's Build is called with a parent.
 */
namespace Rolvex.Dialogs;

/// <summary>The templates of every popup of the game, registered by each scene's popup manager.</summary>
public static class PopupTemplates
{
    /// <summary>
    /// Filled once, when the class is initialised, and shared by its readers: readonly guards the
    /// reference, not the elements. A type listed here must derive from BasePopup and have a public
    /// parameterless constructor, as the constraint on Of demands.
    /// </summary>
    public static readonly PopupTemplate[] All =
    {
        PopupTemplate.Of<PopupDelay>(),
        PopupTemplate.Of<PopupGenericConfirm>(),
        PopupTemplate.Of<PopupGenericInfo>(),
        PopupTemplate.Of<PopupWelcome>(),
        PopupTemplate.Of<PopupQuit>(),
        PopupTemplate.Of<PopupStartRace>(),
        PopupTemplate.Of<PopupStatus>(),
        PopupTemplate.Of<PopupSynchronizingPhysics>(),
        PopupTemplate.Of<PopupFindingPlayers>(),
        PopupTemplate.Of<PopupWonRace>(),
        PopupTemplate.Of<PopupEliminated>(),
        PopupTemplate.Of<PopupGameOver>(),
        PopupTemplate.Of<PopupObjectives>(),
        PopupTemplate.Of<PopupNextRace>(),
        PopupTemplate.Of<PopupStartLevel>(),
        PopupTemplate.Of<PopupWheelCoins>(),
        PopupTemplate.Of<PopupBuyEnergy>(),
        PopupTemplate.Of<PopupCongratsTutorial>(),
        PopupTemplate.Of<PopupWonGolden>(),
        PopupTemplate.Of<PopupMassiveLeaderboard>(),
        PopupTemplate.Of<PopupRemoteProfile>(),
        PopupTemplate.Of<PopupProfile>(),
        PopupTemplate.Of<PopupBuyCoins>(),
        PopupTemplate.Of<PopupBuyDiamondsGems>(),
        PopupTemplate.Of<PopupBuyDiamondsGemsPromo>(),
        PopupTemplate.Of<PopupRemoveAds>(),
        PopupTemplate.Of<PopupCrownChestMarbleUnlocked>(),
        PopupTemplate.Of<PopupNewMarbleUnlocked>(),
        PopupTemplate.Of<PopupVictoryChest>(),
        PopupTemplate.Of<PopupPowerupInfo>(),
        PopupTemplate.Of<PopupPowerupsTooltips>(),
    };
}
