using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Tracks;

namespace Rolvex.Tests.MenuTower;

/// <summary>A headless world with the shipped content and the menu templates, building towers for a given progress.</summary>
public sealed class MenuTower : IDisposable
{
    public readonly TrackWorld World = new(loadContent: true);

    public MenuTower() => MenuTemplates.RegisterAll();

    /// <summary>Builds the tower of an episode for a player whose last unlocked level is <paramref name="lastUnlocked"/>.</summary>
    public GameObject Build(int episode, int lastUnlocked, bool transition, ushort shown)
    {
        Economy.Progression.CurrentEpisode = episode;
        Economy.Progression.LastUnlockedLevel = lastUnlocked;
        User.SaveShowLevelTransition(transition);
        var root = TrackUtils.CreateEmptyTrack();
        MenuTrack.CreateMenuTrack(root, World.Levels.segmentsSourceDTOsList, shown, out _, out _);
        return root;
    }

    /// <summary>The stations in tower order with the state each shows.</summary>
    public static List<(int number, MenuTrack.StationState state)> Stations(GameObject root) =>
        root.GetComponentsInChildren<MenuStation>(true).Select(s => ((int)s.number, StateShown(s))).ToList();

    static MenuTrack.StationState StateShown(MenuStation s)
    {
        if (s.GetComponent<MenuShufflerCannon>() != null) return MenuTrack.StationState.CANNON;
        if (s.currentPlayable) return MenuTrack.StationState.CURRENT;
        if (s.baseWithStars.ActiveSelf) return MenuTrack.StationState.BEATEN;
        return s.baseStationSimple.SharedMaterial == TrackTemplates.toBeUnlockedMaterial ? MenuTrack.StationState.NEXT_TO_UNLOCK : MenuTrack.StationState.LOCKED;
    }

    public void Dispose()
    {
        User.SaveShowLevelTransition(false);
        World.Dispose();
    }
}
