namespace Rolvex.Engine;

/// <summary>The named variables of a flow graph (int, bool, float, string, objects, enums…), each of one type.</summary>
public sealed class Blackboard
{
    readonly Dictionary<string, BlackboardVariable> variables = new(StringComparer.Ordinal);

    public IEnumerable<BlackboardVariable> Variables => variables.Values;

    public bool Has(string name) => name != null && variables.ContainsKey(name);

    public BlackboardVariable Find(string name) => name != null && variables.TryGetValue(name, out var v) ? v : null;

    /// <summary>Declares a variable of type <typeparamref name="T"/>; an existing one of the same name is replaced.</summary>
    public BlackboardVariable Declare<T>(string name, T initial = default) => Declare(name, typeof(T), initial);

    public BlackboardVariable Declare(string name, Type type, object initial)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        var v = new BlackboardVariable(name, type, null);
        if (!v.Accepts(initial)) throw new ArgumentException($"variable '{name}' of type {type.Name} cannot hold {initial?.GetType().Name ?? "null"}");
        v.Value = initial ?? (type.IsValueType ? Activator.CreateInstance(type) : null);
        variables[name] = v;
        return v;
    }

    /// <summary>The value, or default when the variable is missing; a variable of another type is logged.</summary>
    public T Get<T>(string name)
    {
        var v = Find(name);
        if (v == null) return default;
        if (v.Value is T t) return t;
        if (v.Value != null) Log.Error($"Blackboard variable '{name}' is {v.Type.Name}, read as {typeof(T).Name}");
        return default;
    }

    public bool TryGet<T>(string name, out T value)
    {
        var v = Find(name);
        if (v != null && v.Value is T t) { value = t; return true; }
        value = default;
        return false;
    }

    /// <summary>Writes a variable, declaring it as <typeparamref name="T"/> when missing; a value of the wrong type is refused and logged.</summary>
    public void Set<T>(string name, T value)
    {
        var v = Find(name);
        if (v == null)
        {
            Declare(name, typeof(T), value);
            return;
        }
        if (!v.Accepts(value))
        {
            Log.Error($"Blackboard variable '{name}' is {v.Type.Name} and cannot hold {value?.GetType().Name ?? "null"}");
            return;
        }
        v.Value = value;
    }
}
