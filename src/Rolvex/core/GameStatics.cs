/*
 * Drops cached singletons and static state across the game by calling each owner's own reset, then
 * puts two plain static values back by hand. After it, state that is built on demand, such as the
 * game data, is created anew at its next use.
 */
using Rolvex.Economy;
using Rolvex.Fx;

namespace Rolvex.Core;

/// <summary>Clears the game's process-wide state, so that a boot (or a test) starts fresh.</summary>
internal static class GameStatics
{
    internal static void Reset()
    {
        // New process-wide state needs a line here, or its old value survives into the next boot.
        StaticSceneLoader.ResetStatics();
        GameData.Reset();
        RolvexApp.Reset();
        Services.ResetStatics();
        Singletons.ResetStatics();
        SharedAssets.ResetStatics();
        AssetsManager.ResetStatics();
        LevelsManager.ResetInstance();
        FPS.Reset();
        ColourAtlas.Reset();
        Online.Tracking.ResetStatics();
        Online.LoginManager.ResetStatics();
        Online.RateRolvexApp.ResetStatics();
        Online.NotificationsManager.ResetStatics();
        Online.ServerCall.ResetTransactions();
        EconomyStatics.Reset();
        Race.SimulationControl.Reset();
        Race.RaceState.Clear();
        Menu.RolvexMenu.ShowCarousel = true;
        User.Name = null;
        Menu.RolvexMenu.ShowCarousel = true;
    }
}
