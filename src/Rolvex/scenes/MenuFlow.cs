using Rolvex.Engine;
using Rolvex.fsm;
using static Rolvex.fsm.FlowVariables;

namespace Rolvex.scenes;

/// <summary>The menu scene's flow graph: the menu level is set up and started; "restart" sets it up again.</summary>
public static class MenuFlow
{
    public const string NAME = "Menu";
    public const string SETUP = "Setup", START = "StartMenu", MAP = "Map";

    public static FlowGraph Build() => new FlowGraphBuilder(NAME)
        .Variable(CURRENT_TRACK_TYPE, Track.LevelType.MENU)
        .Variable(MENU_TRACK_TYPE, Track.LevelType.MENU)
        .Variable(REPLAY_LEVEL, 0)
        .State(SETUP, s => s.Do(new GDPRLoopAction()).GoTo(START))
        .State(START, s => s.Do(new StartMenuAction()).GoTo(MAP))
        .State(MAP, s => s.OnEvent(APP_EVENT, RESTART, SETUP))
        .Build();
}
