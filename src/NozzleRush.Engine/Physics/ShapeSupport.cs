using Jitter2.Collision;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

/// <summary>
/// A collider's shape as the argument of Jitter2's generic convex tests (<see cref="NarrowPhase"/>). Called on the
/// shape class, a test runs as code shared by every class, which looks up each support call through a dictionary;
/// on this struct it is compiled for it, with the shape's own calls made directly. The same calls in the same order:
/// the result is the same to the bit.
/// </summary>
internal readonly struct ShapeSupport(ColliderShape shape) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result) => shape.SupportMap(direction, out result);

    public void GetCenter(out JVector point) => shape.GetCenter(out point);
}
