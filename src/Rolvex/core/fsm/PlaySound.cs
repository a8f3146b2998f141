using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.fsm;

/// <summary>Plays a sound event by its name with a first parameter; the sound manager logs a name it does not know.</summary>
public sealed class PlaySound : FlowAction
{
    public FlowParam<string> sound = new();
    public FlowParam<float> param = new();

    public override string Description => $"Sound : {sound}";

    protected override void OnExecute()
    {
        SoundManagerX.instance?.play(sound.Value, param.Value);
        EndAction();
    }
}
