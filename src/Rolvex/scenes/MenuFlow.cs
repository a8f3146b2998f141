using Rolvex.Engine;
using Rolvex.fsm;
using static Rolvex.fsm.FlowVariables;

namespace Rolvex.scenes;

/// <summary>
/// The menu scene's flow graph: the menu level is set up and started; "restart" sets it up again. A mode selected
/// by a menu station ("menu_track_type") is opened; if the player stays on the menu, the menu is set up again.
/// </summary>
public static class MenuFlow
{
    public const string NAME = "Menu";
    public const string SETUP = "Setup", START = "StartMenu", MAP = "Map", MODE = "Mode";

    public static FlowGraph Build() => new FlowGraphBuilder(NAME)
        .Variable(CURRENT_TRACK_TYPE, Track.LevelType.MENU)
        .Variable(MENU_TRACK_TYPE, Track.LevelType.MENU)
        .Variable(REPLAY_LEVEL, 0)
        .State(SETUP, s => s.Do(new GDPRLoopAction()).GoTo(START))
        .State(START, s => s.Do(new StartMenuAction()).GoTo(MAP))
        .State(MAP, s => s.OnEvent(APP_EVENT, RESTART, SETUP).GoTo(MODE, Selected(Track.LevelType.MASSIVE)).GoTo(MODE, Selected(Track.LevelType.TUTORIAL)))
        .State(MODE, s => s.Do(new PlayMenuModeAction(FlowParam<Track.LevelType>.Bind(MENU_TRACK_TYPE))).OnEvent(APP_EVENT, RESTART, SETUP).GoTo(SETUP))
        .Build();

    static LevelTypeCondition Selected(Track.LevelType type) => new(type, MENU_TRACK_TYPE);
}
