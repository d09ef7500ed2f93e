using System.Numerics;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>
    /// A fingerprint of every moving body's pose and velocity, bit for bit, in the world's own order: two runs that
    /// give the same hash have the same physics. Tools compare runs with it (a replay headless and in the window).
    /// </summary>
    public ulong StateHash()
    {
        var hash = FnvOffset;
        hash = Mix(hash, movingBodies.Count);
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var body = movingBodies[i].body;
            hash = Mix(hash, (Vector3)body.Position);
            var o = (Quaternion)body.Orientation;
            hash = Mix(hash, o.X);
            hash = Mix(hash, o.Y);
            hash = Mix(hash, o.Z);
            hash = Mix(hash, o.W);
            hash = Mix(hash, (Vector3)body.Velocity);
            hash = Mix(hash, (Vector3)body.AngularVelocity);
        }
        return hash;
    }

    private static ulong Mix(ulong hash, Vector3 v) => Mix(Mix(Mix(hash, v.X), v.Y), v.Z);

    private static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToInt32Bits(value));

    private static ulong Mix(ulong hash, int value)
    {
        var bits = (uint)value;
        for (var b = 0; b < 4; b++)
        {
            hash ^= bits & 0xff;
            hash *= FnvPrime;
            bits >>= 8;
        }
        return hash;
    }
}
