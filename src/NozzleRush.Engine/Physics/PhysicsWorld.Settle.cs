using System.Numerics;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Jitter2 puts an island to sleep once every body in it stayed below 0.1 m/s and 0.1 rad/s for a second. A
    /// level's brick wall is built at rest and never moves, yet costs a full awake second of solving (about 7 ms a
    /// step single-threaded for 200 bricks). A body that comes into the world and stays where it was put gets a
    /// shorter timer: long enough for its contacts to form down a stack and for a badly supported arrangement to
    /// start tipping, short enough that a standing wall sleeps within about fifteen steps. Moving off its starting
    /// pose gives it the usual second back, so bodies in play sleep exactly as before.
    /// </summary>
    internal const float SettleSleepTime = 0.2f;

    private const float NormalSleepTime = 1f;

    /// <summary>Steps a new body is watched for; past it the body has slept or is kept awake by its neighbours.</summary>
    private const int SettleSteps = 25;

    /// <summary>
    /// How far a body may sink or shift and still count as resting where it was built: bricks of a ten-row wall
    /// settle by about 5 mm, a dropped box passes 1 cm in its third step.
    /// </summary>
    private const float SettleDistance = 0.01f;

    /// <summary>Cosine of half of 2°: turning further than that is tipping, not settling.</summary>
    private const float SettleTurnCos = 0.99985f;

    private readonly List<PhysicsBody> settling = new(PeakBodies);

    private void StartSettling(PhysicsBody pb)
    {
        if (!pb.isDynamic)
            return;
        pb.body.DeactivationTime = TimeSpan.FromSeconds(SettleSleepTime);
        pb.settleAge = 0;
        settling.Add(pb);
    }

    /// <summary>Before each step: new bodies remember the pose they were built in (placed by the flush before).</summary>
    private void RecordSettleStarts()
    {
        for (var i = 0; i < settling.Count; i++)
        {
            var pb = settling[i];
            if (pb.settleAge != 0 || pb.listIndex < 0)
                continue;
            pb.settleFrom = pb.body.Position;
            pb.settleFromRotation = pb.body.Orientation;
        }
    }

    /// <summary>After each step: a settling body that moved, left or ran out its window gets the usual timer.</summary>
    private void UpdateSettling()
    {
        for (var i = settling.Count - 1; i >= 0; i--)
        {
            var pb = settling[i];
            var body = pb.body;
            // A removed body's Jitter2 data is gone: drop it without reading.
            if (pb.listIndex >= 0)
            {
                pb.settleAge++;
                var moved = Vector3.DistanceSquared(body.Position, pb.settleFrom) > SettleDistance * SettleDistance
                    || MathF.Abs(Quaternion.Dot(body.Orientation, pb.settleFromRotation)) < SettleTurnCos;
                if (pb.isDynamic && !moved && pb.settleAge < SettleSteps)
                    continue;
                body.DeactivationTime = TimeSpan.FromSeconds(NormalSleepTime);
            }
            settling[i] = settling[^1];
            settling.RemoveAt(settling.Count - 1);
        }
    }
}
