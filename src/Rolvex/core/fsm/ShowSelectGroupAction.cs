using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>In a massive level: the betting screen, ending when it completes (the race then starts); any other level ends at once.</summary>
public sealed class ShowSelectGroupAction : FlowAction
{
    public override string Description => "Show Select Group";

    protected override void OnExecute()
    {
        if (RaceState.instance?.current_level?.type != Track.LevelType.MASSIVE) { EndAction(); return; }
        PopupSelectGroup.show(() => EndAction());
    }
}
