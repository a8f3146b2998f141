using Rolvex.Economy;
using Rolvex.Fx;

namespace Rolvex.Core;

/// <summary>Clears the game's process-wide state, so that a boot (or a test) starts fresh.</summary>
internal static class GameStatics
{
    internal static void Reset()
    {
        StaticSceneLoader.ResetStatics();
        GameData.Reset();
        RolvexApp.Reset();
        Services.ResetStatics();
        Singletons.ResetStatics();
        SharedAssets.ResetStatics();
        AssetsManager.ResetStatics();
        LevelData.Reset();
        RaceLink.Reset();
        FPS.Reset();
        ColourAtlas.Reset();
        Online.Tracking.LastHTTPRequestFailedByConnectionError = false;
        Progression.ActiveLevel = Progression.LastUnlockedLevel = Progression.RaceIndex = 0;
        Progression.CurrentEpisode = Progression.LastSeenEpisode = 0;
        Objectives.CrownsWonThisTrack = 0;
        Inventory.coins = Inventory.diamonds = Inventory.energy = 0;
        User.Name = null;
    }
}
