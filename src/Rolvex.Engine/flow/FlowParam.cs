namespace Rolvex.Engine;

/// <summary>
/// A task parameter: either a fixed value or bound to a blackboard variable by name. Reading a bound
/// parameter reads the variable and writing it writes the variable, so every other reader sees the change.
/// </summary>
public sealed class FlowParam<T> : IFlowParam
{
    T fixedValue;
    BlackboardVariable variable;

    public FlowParam() { }
    public FlowParam(T value) { fixedValue = value; }

    /// <summary>A parameter bound to the variable <paramref name="name"/> of the graph's blackboard.</summary>
    public static FlowParam<T> Bind(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new FlowParam<T> { VariableName = name };
    }

    public static implicit operator FlowParam<T>(T value) => new(value);

    /// <summary>The bound variable's name, or null for a fixed value.</summary>
    public string VariableName { get; private set; }
    public bool IsBound => VariableName != null;

    public T Value
    {
        get
        {
            if (!IsBound) return fixedValue;
            return variable?.Value is T t ? t : default;
        }
        set
        {
            if (!IsBound) { fixedValue = value; return; }
            if (variable == null) return;
            if (variable.Accepts(value)) variable.Value = value;
            else Log.Error($"Flow parameter: variable '{VariableName}' is {variable.Type.Name} and cannot hold {value?.GetType().Name ?? "null"}");
        }
    }

    string IFlowParam.Attach(Blackboard blackboard)
    {
        if (!IsBound) return null;
        var v = blackboard.Find(VariableName);
        if (v == null)
        {
            Log.Warning($"Flow parameter bound to the undeclared variable '{VariableName}'; declared as {typeof(T).Name}");
            v = blackboard.Declare<T>(VariableName);
        }
        if (!typeof(T).IsAssignableFrom(v.Type) && !v.Type.IsAssignableFrom(typeof(T)))
            return $"parameter of type {typeof(T).Name} cannot bind to '{VariableName}' of type {v.Type.Name}";
        variable = v;
        return null;
    }

    public override string ToString() => Value?.ToString() ?? "null";
}
