using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Rolvex.Engine;

namespace Rolvex.Tests.Startup;

/// <summary>
/// Every static field of the game and the engine (bar literals and those marked <see cref="ProcessWideAttribute"/>),
/// each described by value: primitives, strings and enums as they are, arrays and collections by their count
/// (primitive arrays by content), delegates by their invocation count, other objects by their type and their
/// instance fields one level deep, so that a new instance equal to the old one compares equal. A time compares by
/// whether it is set; reflection handles, cultures and serializer options by what they are, their caches aside.
/// </summary>
public static class StaticsSnapshot
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static IEnumerable<Type> Types() =>
        new[] { typeof(Game).Assembly, typeof(EngineLoop).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters && !IsCompilerGenerated(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    static bool IsCompilerGenerated(Type t)
    {
        for (; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    /// <summary>Runs the initialiser of every type, so that each has made its statics (and subscribed its reset).</summary>
    public static void InitialiseAll()
    {
        foreach (var t in Types())
        {
            try { RuntimeHelpers.RunClassConstructor(t.TypeHandle); }
            catch (TypeInitializationException) { }
        }
    }

    /// <summary>Each static field's name ("Type.field") and its description.</summary>
    public static SortedDictionary<string, string> Take()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in Types())
            foreach (var f in t.GetFields(Statics))
            {
                if (f.IsLiteral || f.IsDefined(typeof(ProcessWideAttribute), false)) continue;
                string value;
                try { value = Describe(f.GetValue(null), 1); }
                catch (Exception e) when (e is TypeInitializationException or TargetInvocationException) { value = "<initialiser failed>"; }
                all[t.FullName + "." + NameOf(f)] = value;
            }
        return all;
    }

    /// <summary>The fields whose description differs, one line each with the two descriptions.</summary>
    public static List<string> Differences(IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> after) =>
        before.Keys.Union(after.Keys)
            .Where(k => !before.TryGetValue(k, out var b) || !after.TryGetValue(k, out var a) || a != b)
            .OrderBy(k => k, StringComparer.Ordinal)
            .Select(k => $"{k}: {before.GetValueOrDefault(k, "<absent>")} -> {after.GetValueOrDefault(k, "<absent>")}")
            .ToList();

    // an auto-property's or a field-like event's backing field by the member's name
    static string NameOf(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.IndexOf('>') is > 1 and var end ? f.Name[1..end] : f.Name;

    static string Describe(object value, int depth)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s.Replace("\n", "\\n") + "\"";
            case Enum e: return e.GetType().Name + "." + e;
            case IFormattable p when value.GetType().IsPrimitive || value is decimal: return p.ToString(null, CultureInfo.InvariantCulture);
            case bool or char: return value.ToString();
            case Delegate d: return "delegate x" + d.GetInvocationList().Length;
            case Array a when a.GetType().GetElementType()!.IsPrimitive:
                return a.GetType().GetElementType()!.Name + "[" + string.Join(",", a.Cast<object>().Select(x => Describe(x, 0))) + "]";
            case Array a: return a.GetType().GetElementType()!.Name + "[" + a.Length + "]";
            case Pointer: return "pointer";
            // a time set afresh by a reset is not the fresh process's, but the same kind of value
            case DateTime t: return t == default ? "DateTime default" : t == DateTime.MinValue || t == DateTime.MaxValue ? "DateTime " + t.Ticks : "a DateTime";
            // immutable by contract, their lazily filled caches aside
            case MemberInfo m: return "member " + m.Name;
            case CultureInfo culture: return "culture \"" + culture.Name + "\"";
            case System.Text.Json.JsonSerializerOptions or System.Text.Json.Serialization.JsonSerializerContext: return Name(value.GetType());
        }
        var type = value.GetType();
        if (value is ICollection c) return Name(type) + " count " + c.Count;
        if (CountOf(value) is int n) return Name(type) + " count " + n;
        if (depth == 0) return type.IsValueType ? Name(type) + " " + value : Name(type);
        var fields = new List<string>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Instance | BindingFlags.DeclaredOnly))
                fields.Add(NameOf(f) + "=" + Describe(f.GetValue(value), depth - 1));
        return Name(type) + " {" + string.Join(", ", fields) + "}";
    }

    // a generic collection (a HashSet, a concurrent queue) by its Count
    static int? CountOf(object value)
    {
        if (value is not IEnumerable) return null;
        var count = value.GetType().GetProperty("Count", BindingFlags.Instance | BindingFlags.Public, null, typeof(int), Type.EmptyTypes, null);
        return count == null ? null : (int)count.GetValue(value)!;
    }

    static string Name(Type t) =>
        t.IsGenericType ? t.Name.Split('`')[0] + "<" + string.Join(",", t.GetGenericArguments().Select(Name)) + ">" : t.Name;
}
