using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rolvex.Engine;

/// <summary>
/// Binds the methods of whole assemblies to their code before their first call: the runtime loads the types they
/// name and looks up their precompiled code (or compiles it), work that a first call would otherwise do in the frame
/// that makes it. It runs no code of theirs (no static constructor either), so nothing behaves any differently after.
/// </summary>
public sealed class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    readonly Queue<Type> types = new();
    readonly Queue<MethodBase> methods = new();

    public CodeWarmUp(params Assembly[] assemblies)
    {
        foreach (var a in assemblies)
        {
            Type[] found;
            try { found = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { found = e.Types; }
            foreach (var t in found) if (t != null && !t.ContainsGenericParameters) types.Enqueue(t);
        }
    }

    public bool Done { get; private set; }

    /// <summary>Methods prepared so far.</summary>
    public int Prepared { get; private set; }

    /// <summary>Methods the runtime refused to prepare (they bind on their first call as usual).</summary>
    public int Refused { get; private set; }

    /// <summary>Prepares methods for about <paramref name="budget"/> (one type or method at least); true once all are.</summary>
    public bool Advance(TimeSpan budget)
    {
        var clock = Stopwatch.StartNew();
        for (bool first = true; !Done && (first || clock.Elapsed < budget); first = false)
        {
            if (methods.Count > 0) Prepare(methods.Dequeue());
            else if (types.Count > 0) Expand(types.Dequeue());
            else Done = true;
        }
        return Done;
    }

    public void Finish() => Advance(TimeSpan.MaxValue);

    void Expand(Type t)
    {
        foreach (var m in t.GetMethods(Declared)) Queue(m);
        foreach (var c in t.GetConstructors(Declared)) if (!c.IsStatic) Queue(c);
    }

    void Queue(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        methods.Enqueue(m);
    }

    void Prepare(MethodBase m)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Prepared++;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or InvalidOperationException or NotSupportedException or BadImageFormatException or FileNotFoundException)
        {
            Refused++;
        }
    }
}
