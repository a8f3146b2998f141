namespace Rolvex.Core;

/// <summary>Phases of the start-up loader, stored by ordinal.</summary>
public enum LoadingPhase
{
    LOAD_GAME_DATA = 0,
    LOAD_SHARED_ASSETS_SCENE = 1,
    WAIT_FOR_SHARED_ASSETS_AND_LAMBDA = 2,
    LOAD_STARTING_SCENE = 3,
}
