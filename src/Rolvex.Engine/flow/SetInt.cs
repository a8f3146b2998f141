/*
 * Computes an int from the chosen operation, writes it to the target and ends within the same
 * OnExecute call, so it needs no per-frame update.
 */
namespace Rolvex.Engine;

public enum IntOperation { Set, Add, Subtract }

/// <summary>Sets, adds to or subtracts from an int parameter (normally bound to a variable), then ends.</summary>
public sealed class SetInt : FlowAction
{
    public FlowParam<int> Target = new();
    public IntOperation Operation;
    public FlowParam<int> Value = new();

    public SetInt() { }

    public SetInt(FlowParam<int> target, IntOperation operation, FlowParam<int> value)
    {
        Target = target;
        Operation = operation;
        Value = value;
    }

    public override string Description => Operation switch
    {
        IntOperation.Add => $"{TargetName} += {Value}",
        IntOperation.Subtract => $"{TargetName} -= {Value}",
        _ => $"{TargetName} = {Value}",
    };

    string TargetName => Target.VariableName ?? "value";

    protected override void OnExecute()
    {
        int v = Value.Value;
        // With a target of 5 and a value of 3, Add stores 8, Subtract 2 and Set 3; an undefined
        // operation acts as Set, as it does in Description.
        Target.Value = Operation switch
        {
            IntOperation.Add => Target.Value + v,
            IntOperation.Subtract => Target.Value - v,
            _ => v,
        };
        EndAction();
    }
}
