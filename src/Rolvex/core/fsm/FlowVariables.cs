namespace Rolvex.fsm;

/// <summary>The names of the flow graphs' blackboard variables and of the event the game sends them.</summary>
public static class FlowVariables
{
    public const string REASON = "reason";
    public const string BALL = "ball";
    public const string CURRENT_TRACK_TYPE = "current_track_type";
    public const string REPLAY_LEVEL = "replay_level";
    public const string MENU_TRACK_TYPE = "menu_track_type";
    public const string LAST_RETRY = "last_retry";

    /// <summary>The event the game sends its graphs, with one of the values below.</summary>
    public const string APP_EVENT = "app";
    public const string BACK_TO_MAIN_MENU = "back_to_main_menu";
    public const string RESTART = "restart";

    /// <summary>The "reason" of a race dropped after the app came back from the background.</summary>
    public const string DESYNCHRONISED = "desynchronised";
}
