namespace Rolvex.Dialogs;

/// <summary>The templates of every popup of the game, registered by each scene's popup manager.</summary>
public static class PopupTemplates
{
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
        PopupTemplate.Of<PopupPowerupInfo>(),
        PopupTemplate.Of<PopupPowerupsTooltips>(),
        PopupTemplate.Of<PopupTutorialSpeed>(),
        PopupTemplate.Of<PopupTutorialJump>(),
        PopupTemplate.Of<PopupTutorialShrink>(),
        PopupTemplate.Of<PopupTutorialGhost>(),
        PopupTemplate.Of<PopupTutorialBrake>(),
        PopupTemplate.Of<PopupTutorialInfo>(),
        PopupTemplate.Of<PopupChooseMarble>(),
        PopupTemplate.Of<PopupAdvertising>(),
        PopupTemplate.Of<PopupAdsConsent>(),
        PopupTemplate.Of<PopupRevokeMessage>(),
        PopupTemplate.Of<PopupLogin>(),
        PopupTemplate.Of<PopupRate>(),
        PopupTemplate.Of<PopupSettings>(),
        PopupTemplate.Of<PopupDebug>(),
    };
}
