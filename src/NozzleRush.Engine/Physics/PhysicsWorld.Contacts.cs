using System.Numerics;
using Jitter2.Dynamics;

namespace NozzleRush.Engine;

internal sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> contactEvents = new(PeakPairs);
    private readonly Dictionary<ArbiterKey, ContactPair> contactPairs = new(PeakPairs);
    private readonly List<ArbiterKey> endedPairs = new(PeakChanges);
    // Refilled for every callback: no listener keeps one (see Collision), so contacts allocate nothing.
    private readonly Collision stayCollision = new();
    private static readonly Comparison<ContactEvent> eventOrder = CompareEvents;

    private struct ContactPair
    {
        public Arbiter arbiter;
        public ColliderShape a;
        public ColliderShape b;
    }

    /// <summary>Runs inside Jitter2's step (main thread): copy, never change the world.</summary>
    internal void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!shapesById.TryGetValue(data.Key.Key1, out var a) || !shapesById.TryGetValue(data.Key.Key2, out var b))
            return;
        var e = new ContactEvent
        {
            begin = true,
            a = a,
            b = b,
            // Still the velocities from before this step's solve.
            relativeVelocity = (Vector3)arbiter.Body2.Velocity - (Vector3)arbiter.Body1.Velocity,
        };
        CopyPoints(ref data, arbiter.Body1, ref e);
        contactEvents.Add(e);
        contactPairs[data.Key] = new ContactPair { arbiter = arbiter, a = a, b = b };
    }

    internal void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!contactPairs.Remove(data.Key, out var pair))
            return;
        contactEvents.Add(new ContactEvent { begin = false, a = pair.a, b = pair.b });
    }

    private static void CopyPoints(ref ContactData data, RigidBody body1, ref ContactEvent e)
    {
        var origin = (Vector3)body1.Position;
        var mask = data.UsageMask;
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0)
                continue;
            ref var c = ref ContactAt(ref data, i);
            e.points[n] = origin + (Vector3)c.RelativePosition1;
            e.separations[n] = 0f;
            e.normal = c.Normal;
            n++;
        }
        e.count = n;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    /// <summary>A shape leaving the world ends its contacts without Jitter2 telling: report the exits ourselves.</summary>
    private void EndContactsOf(ColliderShape s)
    {
        foreach (var (key, pair) in contactPairs)
        {
            if (pair.a == s || pair.b == s)
                endedPairs.Add(key);
        }
        for (var i = 0; i < endedPairs.Count; i++)
        {
            if (contactPairs.Remove(endedPairs[i], out var pair))
                contactEvents.Add(new ContactEvent { begin = false, a = pair.a, b = pair.b });
        }
        endedPairs.Clear();
    }

    /// <summary>Every contact that begins, both colliders and how fast they met, before the components' callbacks;
    /// nothing is made for it, so a listener that keeps nothing costs no memory (the game's impact sounds).</summary>
    public event Action<Collider, Collider, float>? contactBegan;

    private static bool IsAlive(Collider c) => EngineObject.IsAlive(c);

    private void DispatchContacts()
    {
        // Multi-threaded detection finds pairs in any order; callbacks run in a fixed one.
        if (contactEvents.Count > 1)
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contactEvents).Sort(eventOrder);
        for (var i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            if (e.begin && contactBegan is { } began && IsAlive(e.a.collider) && IsAlive(e.b.collider))
                began(e.a.collider, e.b.collider, e.relativeVelocity.Length());
            var mask = e.begin ? CallbackMask.OnCollisionEnter : CallbackMask.OnCollisionExit;
            // Only a side that listens is told; the one instance is refilled for each.
            if (Wants(e.a.collider, mask))
                SendCollision(e.a.collider, mask, Fill(stayCollision, in e, false));
            if (Wants(e.b.collider, mask))
                SendCollision(e.b.collider, mask, Fill(stayCollision, in e, true));
        }
        contactEvents.Clear();

        // No component type overrides the stay (none of the game's does): no contact need be looked at.
        if ((CallbackTable.Seen & CallbackMask.OnCollisionStay) == 0)
            return;
        // Only contacts of awake islands report a stay; sleeping piles cost nothing here.
        var active = jitter.RawData.ActiveContacts;
        for (var i = 0; i < active.Length; i++)
        {
            if (!contactPairs.TryGetValue(active[i].Key, out var pair))
                continue;
            var ca = pair.a.collider;
            var cb = pair.b.collider;
            if (!Wants(ca, CallbackMask.OnCollisionStay) && !Wants(cb, CallbackMask.OnCollisionStay))
                continue;
            var e = new ContactEvent { a = pair.a, b = pair.b };
            ref var data = ref pair.arbiter.Handle.Data;
            CopyPoints(ref data, pair.arbiter.Body1, ref e);
            e.relativeVelocity = (Vector3)pair.arbiter.Body2.Velocity - (Vector3)pair.arbiter.Body1.Velocity;
            SendCollision(ca, CallbackMask.OnCollisionStay, Fill(stayCollision, in e, false));
            SendCollision(cb, CallbackMask.OnCollisionStay, Fill(stayCollision, in e, true));
            // A callback may have changed the world's buffers (a body made kinematic): read them afresh.
            active = jitter.RawData.ActiveContacts;
        }
    }

    private static Collision Fill(Collision c, in ContactEvent e, bool forB)
    {
        var self = forB ? e.b.collider : e.a.collider;
        var other = forB ? e.a.collider : e.b.collider;
        c.collider = other;
        c.rigidbody = (forB ? e.a : e.b).owner.rigidbody;
        c.relativeVelocity = forB ? -e.relativeVelocity : e.relativeVelocity;
        c.contactCount = e.count;
        var normal = forB ? e.normal : -e.normal;
        for (var i = 0; i < e.count; i++)
        {
            c.contactBuffer[i] = new ContactPoint
            {
                point = e.points[i],
                normal = normal,
                separation = e.separations[i],
                thisCollider = self,
                otherCollider = other,
            };
        }
        return c;
    }

    private static int CompareEvents(ContactEvent x, ContactEvent y)
    {
        var c = x.a.collider.id.CompareTo(y.a.collider.id);
        if (c != 0)
            return c;
        c = x.b.collider.id.CompareTo(y.b.collider.id);
        // Within one pair keep begin before end.
        return c != 0 ? c : y.begin.CompareTo(x.begin);
    }

    /// <summary>
    /// Whether any component on the collider's object or its body's object overrides the callback. The answer is
    /// cached per collider and redone when either object's component count changes, so resting contacts cost little.
    /// </summary>
    private static bool Wants(Collider c, CallbackMask mask)
    {
        var go = c.gameObject;
        var rbObject = c.owner?.rigidbody?.gameObject;
        if (rbObject == go)
            rbObject = null;
        var count = go.components.Count + (rbObject?.components.Count ?? 0) * 1024;
        if (count != c.listenerCount || rbObject != c.listenerBodyObject)
        {
            c.listenerCount = count;
            c.listenerBodyObject = rbObject;
            c.listenerMask = MaskOf(go) | (rbObject is null ? CallbackMask.None : MaskOf(rbObject));
        }
        return (c.listenerMask & mask) != 0;
    }

    private static CallbackMask MaskOf(GameObject go)
    {
        var mask = CallbackMask.None;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            mask |= comps[i].callbacks;
        return mask & (CallbackMask.Collision | CallbackMask.Trigger);
    }

    private void SendCollision(Collider receiver, CallbackMask mask, Collision collision)
    {
        SendCollisionTo(receiver.gameObject, mask, collision);
        var rb = receiver.owner?.rigidbody;
        if (rb is not null && rb.gameObject != receiver.gameObject)
            SendCollisionTo(rb.gameObject, mask, collision);
    }

    /// <summary>
    /// Collision and trigger messages reach every component of an active object that overrides them, enabled or
    /// not, so a disabled behaviour can switch itself on in response; destroyed components get nothing.
    /// </summary>
    private void SendCollisionTo(GameObject go, CallbackMask mask, Collision collision) => SendTo(go, mask, collision, null);

    private void SendTo(GameObject go, CallbackMask mask, Collision? collision, Collider? other)
    {
        if (go.IsDestroyed || !go.activeInHierarchy)
            return;
        var comps = go.components;
        var count = comps.Count;
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.callbacks & mask) == 0 || c.IsDestroyed)
                continue;
            try
            {
                switch (mask)
                {
                    case CallbackMask.OnCollisionEnter:
                        c.CallCollisionEnter(collision!);
                        break;
                    case CallbackMask.OnCollisionStay:
                        c.CallCollisionStay(collision!);
                        break;
                    case CallbackMask.OnCollisionExit:
                        c.CallCollisionExit(collision!);
                        break;
                    case CallbackMask.OnTriggerEnter:
                        c.CallTriggerEnter(other!);
                        break;
                    case CallbackMask.OnTriggerStay:
                        c.CallTriggerStay(other!);
                        break;
                    default:
                        c.CallTriggerExit(other!);
                        break;
                }
            }
            catch (Exception ex)
            {
                runtime.log.Exception(ex);
            }
        }
    }
}
