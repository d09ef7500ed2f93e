using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace NozzleRush.Engine;

/// <summary>
/// How per-frame vector maths is compiled. In the shipped (ReadyToRun) build, precompiled code that uses
/// System.Numerics (quaternion rotations, matrix products) calls <see cref="float.MultiplyAddEstimate"/> out of line for
/// every element instead of one fused instruction, which makes it 20–30× slower than the JIT's code for the same
/// method; the runtime replaces hot precompiled methods only after a delay that keeps growing while new code runs.
/// Methods marked <c>[MethodImpl(HotPath.JitCompiled)]</c> are compiled by the JIT, fully optimised, on their first call.
/// Both give the same results (the JIT fuses the same operations), so replays do not change.
/// </summary>
internal static class HotPath
{
    internal const MethodImplOptions JitCompiled = MethodImplOptions.AggressiveOptimization;

    private static int compiledAhead;

    /// <summary>
    /// The types whose <see cref="JitCompiled"/> methods a physics step calls: the engine's (a test keeps the list
    /// whole) and Jitter2's contact solver, which Jitter2 marks the same way.
    /// </summary>
    internal static readonly Type[] StepTypes =
    [
        typeof(Transform), typeof(PhysicsWorld), typeof(PhysicsBody), typeof(CharacterController), typeof(TriggerBounds),
        typeof(ContactData.Contact),
    ];

    /// <summary>
    /// Compiles, on a worker thread, the <see cref="JitCompiled"/> methods of <see cref="StepTypes"/>; once a
    /// process, when the first physics world is made. Otherwise the first physics step compiles them on the main
    /// thread, about 25 ms of a fresh headless level. The world's types are set up by then, so the code is what the
    /// first call would compile; a method the main thread reaches first is compiled there, as before.
    /// </summary>
    internal static void CompileAhead()
    {
        if (Interlocked.Exchange(ref compiledAhead, 1) != 0)
            return;
        var worker = new Thread(static () =>
        {
            try
            {
                CompileMarked(StepTypes);
            }
            catch (Exception)
            {
                // Only a head start: whatever was not compiled here is compiled at its first call.
            }
        })
        {
            IsBackground = true,
            Name = "compile ahead",
        };
        worker.Start();
    }

    /// <summary>The <see cref="JitCompiled"/> methods declared by <paramref name="type"/>, but generic ones (which need their type arguments).</summary>
    internal static IEnumerable<MethodInfo> MarkedMethods(Type type)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
            | BindingFlags.Public | BindingFlags.NonPublic;
        if (type.ContainsGenericParameters)
            return [];
        return type.GetMethods(declared).Where(m =>
            (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !m.IsAbstract && !m.ContainsGenericParameters);
    }

    /// <summary>Compiles the <see cref="JitCompiled"/> methods of <paramref name="types"/>; returns them.</summary>
    internal static List<MethodInfo> CompileMarked(IEnumerable<Type> types)
    {
        var compiled = new List<MethodInfo>();
        foreach (var type in types)
        {
            var initialised = false;
            foreach (var method in MarkedMethods(type))
            {
                // The JIT reads an initialised type's static fields as constants; these types' statics are plain data.
                if (!initialised)
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                initialised = true;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                compiled.Add(method);
            }
        }
        return compiled;
    }
}
