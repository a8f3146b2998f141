using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.fsm;

namespace Rolvex.Menu;

/// <summary>Where a mode station writes the mode to play next: the race scene's graph, else the menu's.</summary>
public static class ModeSwitch
{
    public static Blackboard Board => RolvexGame.instance?.blackboard ?? RolvexMenu.instance?.blackboard;

    public static void Write(Track.LevelType type)
    {
        Log.Info("Mode station selects " + type);
        Board?.Set(FlowVariables.MENU_TRACK_TYPE, type);
    }

    public static Track.LevelType? Read() => Board != null && Board.Has(FlowVariables.MENU_TRACK_TYPE) ? Board.Get<Track.LevelType>(FlowVariables.MENU_TRACK_TYPE) : null;
}
