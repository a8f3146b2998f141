using System.Reflection;
using System.Reflection.Emit;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class CodeWarmUpTests
{
    /// <summary>Runs of the sample type's static constructor.</summary>
    public static int sampleInits;

    /// <summary>
    /// An assembly made here: a type whose static constructor counts its runs, with a method, an iterator (a nested
    /// type) and a closure, and an abstract type; nothing of it has precompiled code, so each method bound is compiled.
    /// </summary>
    static Assembly Sample()
    {
        var asm = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("warm-up sample"), AssemblyBuilderAccess.Run);
        var module = asm.DefineDynamicModule("warm-up sample");
        var sample = module.DefineType("Sample", TypeAttributes.Public | TypeAttributes.Class);
        var runs = typeof(CodeWarmUpTests).GetField(nameof(sampleInits));
        var cctor = sample.DefineTypeInitializer().GetILGenerator();
        cctor.Emit(OpCodes.Ldsfld, runs);
        cctor.Emit(OpCodes.Ldc_I4_1);
        cctor.Emit(OpCodes.Add);
        cctor.Emit(OpCodes.Stsfld, runs);
        cctor.Emit(OpCodes.Ret);
        sample.DefineDefaultConstructor(MethodAttributes.Public);
        for (int k = 0; k < 3; k++)
        {
            var twice = sample.DefineMethod($"Twice{k}", MethodAttributes.Public | MethodAttributes.Static, typeof(int), [typeof(int)]).GetILGenerator();
            twice.Emit(OpCodes.Ldarg_0);
            twice.Emit(OpCodes.Ldc_I4_2);
            twice.Emit(OpCodes.Mul);
            twice.Emit(OpCodes.Ret);
        }
        var nested = sample.DefineNestedType("Inner", TypeAttributes.NestedPrivate | TypeAttributes.Class);
        var inner = nested.DefineMethod("Run", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes).GetILGenerator();
        inner.Emit(OpCodes.Ldc_I4_7);
        inner.Emit(OpCodes.Ret);
        var shape = module.DefineType("Shape", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Class);
        shape.DefineMethod("Area", MethodAttributes.Public | MethodAttributes.Abstract | MethodAttributes.Virtual, typeof(float), Type.EmptyTypes);
        var generic = module.DefineType("Box", TypeAttributes.Public | TypeAttributes.Class);
        generic.DefineGenericParameters("T");
        generic.DefineDefaultConstructor(MethodAttributes.Public);
        sample.CreateType();
        nested.CreateType();
        shape.CreateType();
        generic.CreateType();
        return asm;
    }

    [Fact]
    public void Binding_an_assembly_compiles_its_methods_a_piece_per_budget_and_runs_none_of_them()
    {
        var asm = Sample();
        var type = asm.GetType("Sample");
        sampleInits = 0;
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var warmUp = new CodeWarmUp(asm);
        // a budget spent does one piece at least: a type's list of methods first
        Assert.False(warmUp.Advance(TimeSpan.Zero));
        Assert.Equal(0, warmUp.Prepared);
        int calls = 1;
        while (!warmUp.Advance(TimeSpan.Zero)) calls++;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore;

        Assert.True(warmUp.Done);
        // Sample's three methods and its constructor, the nested type's method and the constructors made for it and
        // for the abstract type; the abstract method and the open generic type's constructor are left out, and the
        // static constructor is not run
        Assert.Equal(7, warmUp.Prepared);
        Assert.Equal(0, warmUp.Refused);
        Assert.True(calls > warmUp.Prepared, $"{calls} calls for {warmUp.Prepared} methods");
        Assert.True(compiled >= 5, $"{compiled} compiled");
        Assert.Equal(0, sampleInits);
        // the code still behaves, its static constructor runs once on first use
        Assert.Equal(8, (int)type.GetMethod("Twice1").Invoke(null, [4]));
        Assert.Equal(1, sampleInits);
        warmUp.Finish();
        Assert.True(warmUp.Advance(TimeSpan.MaxValue));
    }
}
