namespace Rolvex.Engine;

/// <summary>A named, typed value of a blackboard.</summary>
public sealed class BlackboardVariable
{
    internal BlackboardVariable(string name, Type type, object value)
    {
        Name = name;
        Type = type;
        Value = value;
    }

    public string Name { get; }
    public Type Type { get; }
    public object Value { get; internal set; }

    /// <summary>True when <paramref name="value"/> may be stored here (null only in a reference or nullable type).</summary>
    public bool Accepts(object value) =>
        value == null ? !Type.IsValueType || Nullable.GetUnderlyingType(Type) != null : Type.IsInstanceOfType(value);
}
