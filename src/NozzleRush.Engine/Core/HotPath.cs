using System.Runtime.CompilerServices;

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
    public const MethodImplOptions JitCompiled = MethodImplOptions.AggressiveOptimization;
}
