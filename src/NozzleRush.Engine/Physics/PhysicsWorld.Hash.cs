using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// A fingerprint of every moving body's pose and velocity, bit for bit, in the world's own order: two runs that
    /// give the same hash have the same physics. Tools compare runs with it (a replay headless and in the window).
    /// </summary>
    public ulong StateHash()
    {
        var hash = new XxHash64();
        Span<float> state = stackalloc float[13];
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var pb = movingBodies[i];
            var body = pb.body;
            // A body left behind is hashed where it would stand: catching it up here would change the run.
            var p = pb.poseBehind ? pb.behindPosition : (Vector3)body.Position;
            var o = pb.poseBehind ? pb.behindRotation : (Quaternion)body.Orientation;
            var v = (Vector3)body.Velocity;
            var w = (Vector3)body.AngularVelocity;
            (state[0], state[1], state[2]) = (p.X, p.Y, p.Z);
            (state[3], state[4], state[5], state[6]) = (o.X, o.Y, o.Z, o.W);
            (state[7], state[8], state[9]) = (v.X, v.Y, v.Z);
            (state[10], state[11], state[12]) = (w.X, w.Y, w.Z);
            hash.Append(MemoryMarshal.AsBytes(state));
        }
        return hash.GetCurrentHashAsUInt64();
    }
}
