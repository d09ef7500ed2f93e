using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, TriggerPair> triggerPairs = new(PeakPairs);
    private readonly List<IDynamicTreeProxy> triggerCandidates = new(PeakPairs);
    private readonly List<Collider> triggerHits = new(PeakPairs);
    private static readonly Comparison<IDynamicTreeProxy> byColliderId = CompareByColliderId;
    private readonly List<long> triggerExits = new(PeakChanges);
    private readonly List<long> triggerEnters = new(PeakChanges);

    /// <summary>
    /// Triggers take no part in contacts (the broad-phase filter drops them). After each step every live trigger
    /// asks the tree for what its box touches, tests the shapes exactly and compares with the last step: that sees
    /// static, sleeping and kinematic objects alike and never reports a false exit when a body falls asleep. Most
    /// candidates are settled by their bounding sphere (<see cref="TriggerBounds"/>); the rest get the exact test.
    /// </summary>
    private void UpdateTriggers()
    {
        var step = stepCount;
        // Kept by Resolve; a trigger switched off since the last flush is skipped by the live test.
        for (var i = 0; i < liveTriggers.Count; i++)
        {
            var t = liveTriggers[i];
            if (t.live && t.shape is { isTrigger: true } ts && t.owner is { detectCollisions: true })
                FindOverlaps(ts, step);
        }

        // Exits first (stale pairs: separated, switched off, destroyed), then enters, then stays.
        foreach (var (key, pair) in triggerPairs)
        {
            if (pair.seenStep != step)
                triggerExits.Add(key);
        }
        for (var i = 0; i < triggerExits.Count; i++)
        {
            if (triggerPairs.Remove(triggerExits[i], out var gone))
                SendTriggerBoth(gone, CallbackMask.OnTriggerExit);
        }
        triggerExits.Clear();
        for (var i = 0; i < triggerEnters.Count; i++)
        {
            if (triggerPairs.TryGetValue(triggerEnters[i], out var entered))
                SendTriggerBoth(entered, CallbackMask.OnTriggerEnter);
        }
        foreach (var (_, pair) in triggerPairs)
        {
            if (pair.enterStep == step)
                continue;
            // Most pairs listen on one side only: the other is skipped without walking its components.
            if (Wants(pair.trigger, CallbackMask.OnTriggerStay))
                SendTrigger(pair.trigger, pair.other, CallbackMask.OnTriggerStay);
            if (Wants(pair.other, CallbackMask.OnTriggerStay))
                SendTrigger(pair.other, pair.trigger, CallbackMask.OnTriggerStay);
        }
        triggerEnters.Clear();
    }

    private void FindOverlaps(ColliderShape ts, int step)
    {
        var trigger = ts.collider;
        var box = ts.WorldBoundingBox;
        triggerCandidates.Clear();
        var sink = new ProxySink(triggerCandidates);
        jitter.DynamicTree.Query(ref sink, in box);
        var tb = ts.owner;
        var bounds = TriggerBounds.Of(ts);
        triggerHits.Clear();
        for (var i = 0; i < triggerCandidates.Count; i++)
        {
            if (triggerCandidates[i] is not ColliderShape os || os == ts || os.owner == tb)
                continue;
            var ob = os.owner;
            // Two triggers meet once, from the one with the lower id.
            if (os.isTrigger && os.collider.id < trigger.id)
                continue;
            // A static trigger and a static collider never report; something must be able to move.
            if (tb.isStatic && ob.isStatic)
                continue;
            if (!ob.detectCollisions || !os.collider.live || !CollidesWith(ts.layer, os.layer))
                continue;
            var quick = bounds.Classify(os.WorldBoundingBox);
            if (quick == TriggerBounds.Outside || (quick == TriggerBounds.Unsure && !Overlaps(ts, os)))
                continue;
            triggerHits.Add(os.collider);
        }
        triggerCandidates.Clear();
        // Pairs are made in collider order, whatever order the tree found them in.
        SortById(CollectionsMarshal.AsSpan(triggerHits));
        for (var i = 0; i < triggerHits.Count; i++)
        {
            var other = triggerHits[i];
            var key = ((long)trigger.id << 32) | (uint)other.id;
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out var existed);
            if (!existed)
            {
                pair.trigger = trigger;
                pair.other = other;
                pair.enterStep = step;
                triggerEnters.Add(key);
            }
            pair.seenStep = step;
        }
        triggerHits.Clear();
    }

    /// <summary>Insertion sort for the usual handful; the general sort past that.</summary>
    private static void SortById(Span<Collider> colliders)
    {
        if (colliders.Length > InsertionSortColliders)
        {
            // Through a kept delegate: a comparer struct would be boxed by every sort.
            colliders.Sort(byId);
            return;
        }
        for (var i = 1; i < colliders.Length; i++)
        {
            var c = colliders[i];
            var j = i - 1;
            while (j >= 0 && colliders[j].id > c.id)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }
            colliders[j + 1] = c;
        }
    }

    private const int InsertionSortColliders = 32;

    private static readonly Comparison<Collider> byId = static (x, y) => x.id.CompareTo(y.id);

    internal static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(new ShapeSupport(a), new ShapeSupport(b), oa, ob, pa, pb);
    }

    private void SendTriggerBoth(in TriggerPair pair, CallbackMask mask)
    {
        SendTrigger(pair.trigger, pair.other, mask);
        SendTrigger(pair.other, pair.trigger, mask);
    }

    private void SendTrigger(Collider receiver, Collider other, CallbackMask mask)
    {
        SendTriggerTo(receiver.gameObject, other, mask);
        var rb = receiver.owner?.rigidbody ?? receiver.lastRigidbody;
        if (rb is not null && rb.gameObject != receiver.gameObject)
            SendTriggerTo(rb.gameObject, other, mask);
    }

    private void SendTriggerTo(GameObject go, Collider other, CallbackMask mask) => SendTo(go, mask, null, other);

    private static int CompareByColliderId(IDynamicTreeProxy x, IDynamicTreeProxy y) =>
        Id(x).CompareTo(Id(y));

    private static int Id(IDynamicTreeProxy p) => p is ColliderShape s ? s.collider.id : int.MaxValue;
}
