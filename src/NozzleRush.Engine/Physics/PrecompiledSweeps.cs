using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

/// <summary>
/// Names the generic code the character controller's capsule sweep runs inside Jitter2, so that the shipped
/// (precompiled) build holds it. Jitter2 reaches it through a generic virtual call, which the precompiler cannot
/// follow: without this it ran as unoptimised first-tier code for the whole of a short run, the runtime never
/// getting round to recompiling it.
/// </summary>
internal static class PrecompiledSweeps
{
    private delegate bool CapsuleSweep(in SupportPrimitives.Capsule capsule, in RigidBodyShape shape, in JQuaternion turn,
        in JVector position, in JVector sweep, out JVector pointA, out JVector pointB, out JVector normal, out float lambda);

    private delegate bool CapsuleSweepBoth(in SupportPrimitives.Capsule capsule, in RigidBodyShape shape, in JQuaternion turnA,
        in JQuaternion turnB, in JVector positionA, in JVector positionB, in JVector sweepA, in JVector sweepB,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda);

    /// <summary>Delegates to both sweeps (never called: making them is what puts their code in the image).</summary>
    internal static Delegate[] Sweeps() => [new CapsuleSweep(NarrowPhase.Sweep), new CapsuleSweepBoth(NarrowPhase.Sweep)];
}
