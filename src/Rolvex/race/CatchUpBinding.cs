using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// Binds the methods that only a catch-up runs to their code before it: the steps run by hand, the obstacles'
/// own steps, the race's and the marbles' steps and what each step updates after them. A first call would otherwise
/// load their types and look up their precompiled code inside the first catch-up frame. None of their code runs here
/// (no static constructor either), so a race plays the same with or without it.
/// </summary>
public sealed class CatchUpBinding
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    readonly Queue<MethodBase> methods = new();

    public CatchUpBinding()
    {
        var types = new HashSet<Type>
        {
            typeof(SimulationControl), typeof(TrackObstacles), typeof(RaceState), typeof(Ball), typeof(CameraFollow),
            typeof(TimeManager), typeof(Fx.MaterialManager), typeof(Menu.PowerUpButton), typeof(PopupSynchronizingPhysics),
            typeof(Animator),
        };
        // every obstacle kind with the classes it is made from (their catch-up steps are declared there)
        foreach (var t in typeof(IShuffler).Assembly.GetTypes())
            if (typeof(IShuffler).IsAssignableFrom(t) && !t.IsInterface)
                for (var k = t; k != null && k.Assembly == t.Assembly; k = k.BaseType) types.Add(k);
        foreach (var t in types.Where(t => !t.ContainsGenericParameters).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            foreach (var m in t.GetMethods(Declared)) Queue(m);
            foreach (var c in t.GetConstructors(Declared)) if (!c.IsStatic) Queue(c);
        }
    }

    public bool Done => methods.Count == 0;

    /// <summary>Methods bound so far, and those the runtime refused (they bind on their first call as usual).</summary>
    public int Bound { get; private set; }
    public int Refused { get; private set; }

    /// <summary>Binds methods for about <paramref name="budget"/> (one at least); true once all are.</summary>
    public bool Advance(TimeSpan budget)
    {
        var clock = Stopwatch.StartNew();
        for (bool first = true; methods.Count > 0 && (first || clock.Elapsed < budget); first = false) Prepare(methods.Dequeue());
        return Done;
    }

    public void Finish() => Advance(TimeSpan.MaxValue);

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
            Bound++;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            Refused++;
        }
    }
}
