using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>A contact begin or end copied out of Jitter2's callback; arbiters are recycled, so nothing refers back.</summary>
internal struct ContactEvent
{
    public bool begin;
    public ColliderShape a;
    public ColliderShape b;
    public Vector3 relativeVelocity; // b's velocity minus a's
    public int count;
    public Vector3 normal; // from a toward b: the way the solver pushes b
    public ContactPoints points;
    public ContactSeparations separations;

    [System.Runtime.CompilerServices.InlineArray(4)]
    public struct ContactPoints
    {
        private Vector3 element;
    }

    [System.Runtime.CompilerServices.InlineArray(4)]
    public struct ContactSeparations
    {
        private float element;
    }
}
