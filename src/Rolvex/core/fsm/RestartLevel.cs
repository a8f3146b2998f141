using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.fsm;

/// <summary>Plays a level again from its first race: its objectives restart and the race scene loads afresh.</summary>
public sealed class RestartLevel : FlowAction
{
    public FlowParam<int> level = new();

    public override string Description => "Restart Level";

    protected override void OnExecute()
    {
        Progression.ActiveLevel = level.Value;
        Blackboard.Set(FlowVariables.REPLAY_LEVEL, 0);
        Objectives.StartActiveLevelObjectives((index, _) => AssetsManager.instance?.objectivesBtn?.showObjectiveNotification(index));
        Fx.SoundManagerX.instance?.stopLoop();
        StaticSceneLoader.LoadScene(RolvexGame.SCENE);
        EndAction();
    }
}
