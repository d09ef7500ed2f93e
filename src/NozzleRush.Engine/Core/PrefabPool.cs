using System.Numerics;

namespace NozzleRush.Engine;

/// <summary>
/// Copies of templates that come and go all the time (shots, balls, gems, explosions) kept for reuse: a released copy
/// is switched off at the end of the frame (its rigid body keeps its parked simulated body, its effects their
/// particle pools) and the next <see cref="Spawn(GameObject, Vector3, Quaternion)"/> of that template switches it on
/// again instead of making a new one, oldest release first and only once two physics steps have run since that release.
/// One pool per runtime; a pool grows to what the play needs at once, then stops allocating.
/// </summary>
/// <remarks>
/// A reused copy wakes as a new copy does: every component's copied fields are the template's again (references inside
/// the copy point at its own objects), a game component's other fields are what its constructor gives, engine
/// components drop their inner state (velocities, particles, trails, tweens, material copies), the objects get the
/// template's names, tags, layers, active flags and local poses back, and Awake, OnEnable and Start run again.
/// Delayed calls of a released copy are cancelled. Components implementing <see cref="IPoolable"/> hear of the
/// release first, so that whoever holds on to the copy can let go: a reference kept past the release sees the copy
/// come back as a new object. A copy whose objects or components were removed or re-parented is destroyed instead of
/// reused. Released copies belong to their scene: a scene load destroys them and the pool forgets them.
/// </remarks>
public sealed class PrefabPool
{
    internal sealed class Kind(GameObject template)
    {
        public readonly GameObject template = template;
        // Oldest release first: it is the one surest to have been through a physics step since. Room for the busiest
        // shipped level's released copies of one template (balls down a chute), so that releasing them allocates nothing.
        public readonly Queue<PooledCopy> free = new(FreeRoom);
    }

    internal sealed class PooledCopy(Kind kind, GameObject root, Cloner.Map map)
    {
        public readonly Kind kind = kind;
        public readonly GameObject root = root;
        public readonly Cloner.Map map = map;
        public bool free;
        public bool releasing;
        // Made by Prewarm and never in play: still exactly the template's copy, so there is nothing to reset.
        public bool prewarmed;
        public double releasedAt;
        // Counts lives, so that a timed release meant for an earlier life does not end this one.
        public int life;
    }

    internal const int FreeRoom = 128;

    /// <summary>Physics steps that must have run since a copy's release before it is reused.</summary>
    internal const float SettledSteps = 1.5f;

    private readonly Runtime runtime;
    private readonly Dictionary<GameObject, Kind> kinds = new(ReferenceEqualityComparer.Instance);
    // Room for a busy frame's releases and a copy's behaviours (an enemy's bones), so that releasing allocates nothing.
    private readonly List<PooledCopy> releases = new(16);
    private readonly List<(PooledCopy copy, int life, double due)> timed = new(16);
    private readonly List<Behaviour> behaviours = new(64);
    private readonly List<IPrewarmable> prewarmables = [];

    internal PrefabPool(Runtime runtime) => this.runtime = runtime;

    /// <summary>Copies made so far (each once, when no released copy was there to reuse).</summary>
    public int made { get; private set; }

    /// <summary>Spawns served by a released copy.</summary>
    public int reused { get; private set; }

    /// <summary>Released copies of <paramref name="template"/> waiting to be reused.</summary>
    public int FreeCount(GameObject template) => kinds.TryGetValue(template, out var kind) ? kind.free.Count : 0;

    /// <summary>True when <paramref name="obj"/> is the root of a copy a pool made (released or in play).</summary>
    public static bool IsPooledCopy(GameObject obj) => obj.pooled is { } copy && copy.root == obj;

    /// <summary>True when <paramref name="obj"/> is a pooled copy that has been released and waits for reuse.</summary>
    public static bool IsReleased(GameObject obj) => obj.pooled is { free: true };

    internal GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!kinds.TryGetValue(template, out var kind))
            kind = NewKind(template);
        while (kind.free.TryPeek(out var copy))
        {
            var root = copy.root;
            if (root.IsDestroyed || root.destroyPending)
            {
                kind.free.Dequeue();
                continue;
            }
            // A rigid body switched off is parked at the next physics step and put to sleep by the one after; switched
            // on again before that, the simulation would still put it to sleep where it comes back. Such a copy waits
            // (a new one is made meanwhile).
            if (runtime.time.fixedTime - copy.releasedAt < SettledSteps * runtime.time.fixedDeltaTime)
                break;
            kind.free.Dequeue();
            if (!Matches(template, root, copy.map))
            {
                EngineObject.Destroy(root);
                continue;
            }
            Reuse(copy, position, rotation);
            reused++;
            return root;
        }
        var made = Cloner.Instantiate(template, null, true, position, rotation, out var map);
        made.pooled = new PooledCopy(kind, made, map);
        this.made++;
        return made;
    }

    private Kind NewKind(GameObject template)
    {
        var kind = new Kind(template);
        kinds.Add(template, kind);
        ComponentReset.CompileAhead(template);
        return kind;
    }

    internal void Prewarm(GameObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!kinds.TryGetValue(template, out var kind))
            kind = NewKind(template);
        kind.free.EnsureCapacity(kind.free.Count + count);
        for (var i = 0; i < count; i++)
        {
            var made = Cloner.InstantiateAsleep(template, out var map);
            // What its components would make in their first life too (effects' particles…): the spawn is meant to make nothing.
            prewarmables.Clear();
            made.GetComponentsInChildren(prewarmables, true);
            for (var j = 0; j < prewarmables.Count; j++)
                prewarmables[j].Prewarm();
            prewarmables.Clear();
            // Never in play, so reusable at once (see SettledSteps).
            made.pooled = new PooledCopy(kind, made, map) { free = true, prewarmed = true, releasedAt = double.NegativeInfinity };
            kind.free.Enqueue(made.pooled);
            this.made++;
        }
    }

    internal void Release(GameObject obj, float delay)
    {
        if (obj.pooled is not { } copy || obj.pooled.root != obj)
        {
            runtime.Destroy(obj, delay);
            return;
        }
        if (copy.free || obj.IsDestroyed)
            return;
        if (delay > 0f)
        {
            timed.Add((copy, copy.life, runtime.time.time + delay));
            return;
        }
        if (copy.releasing)
            return;
        copy.releasing = true;
        releases.Add(copy);
    }

    /// <summary>After a scene unload: its copies are gone, and their queues should not keep them.</summary>
    internal void DropDestroyed()
    {
        foreach (var kind in kinds.Values)
        {
            for (var n = kind.free.Count; n > 0; n--)
            {
                var copy = kind.free.Dequeue();
                if (!copy.root.IsDestroyed)
                    kind.free.Enqueue(copy);
            }
        }
    }

    /// <summary>End of frame, before destruction: released copies switch off and wait for reuse.</summary>
    internal void ProcessReleases()
    {
        for (var i = timed.Count - 1; i >= 0; i--)
        {
            var (copy, life, due) = timed[i];
            if (copy.life != life || copy.root.IsDestroyed)
            {
                timed.RemoveAt(i);
            }
            else if (due <= runtime.time.time)
            {
                timed.RemoveAt(i);
                Release(copy.root, 0f);
            }
        }
        // Releasing may release more (a listener letting go of what it held); keep going until none are left.
        for (var i = 0; i < releases.Count; i++)
            Park(releases[i]);
        releases.Clear();
    }

    private void Park(PooledCopy copy)
    {
        copy.releasing = false;
        var root = copy.root;
        if (copy.free || root.IsDestroyed || root.destroyPending)
            return;
        behaviours.Clear();
        root.GetComponentsInChildren(behaviours, true);
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is IPoolable listener)
            {
                try
                {
                    listener.OnReleased();
                }
                catch (Exception ex)
                {
                    runtime.log.Exception(ex);
                }
            }
        }
        root.SetActive(false);
        for (var i = 0; i < behaviours.Count; i++)
            runtime.invoker.Cancel(behaviours[i], null);
        behaviours.Clear();
        copy.free = true;
        copy.releasedAt = runtime.time.fixedTime;
        copy.kind.free.Enqueue(copy);
    }

    private void Reuse(PooledCopy copy, Vector3 position, Quaternion rotation)
    {
        var root = copy.root;
        if (root.transform.parent is not null)
            root.transform.SetParent(null, false);
        if (copy.prewarmed)
            copy.prewarmed = false;
        else
            ResetTree(copy.kind.template, root, copy.map);
        root.transform.position = position;
        root.transform.rotation = rotation;
        copy.free = false;
        copy.life++;
        root.SetActive(true);
    }

    // The copy still has the template's shape: each object and component where Instantiate put it.
    private static bool Matches(GameObject template, GameObject copy, Cloner.Map map)
    {
        var tc = template.components;
        var cc = copy.components;
        if (cc.Count < tc.Count)
            return false;
        for (var i = 1; i < tc.Count; i++)
        {
            if (!map.pairs.TryGetValue(tc[i], out var mapped) || !ReferenceEquals(mapped, cc[i]))
                return false;
        }
        var tk = template.transform.children;
        var ck = copy.transform.children;
        if (tk.Count != ck.Count)
            return false;
        for (var i = 0; i < tk.Count; i++)
        {
            if (!map.pairs.TryGetValue(tk[i].gameObject, out var mapped) || !ReferenceEquals(mapped, ck[i].gameObject)
                || !Matches(tk[i].gameObject, ck[i].gameObject, map))
                return false;
        }
        return true;
    }

    private static void ResetTree(GameObject template, GameObject copy, Cloner.Map map)
    {
        copy.name = template.name;
        copy.tag = template.tag;
        copy.layer = template.layer;
        // The root stays off until the whole copy is reset; children take the template's flag now.
        if (copy.transform.parent is not null)
            copy.SetActive(template.activeSelf);
        copy.transform.CopyLocalFrom(template.transform);
        var tc = template.components;
        var cc = copy.components;
        for (var i = 1; i < cc.Count; i++)
        {
            var c = cc[i];
            if (i < tc.Count)
                ComponentReset.Reset(tc[i], c, map);
            else
                ComponentReset.ResetAdded(c);
            c.awoken = false;
            c.started = false;
        }
        var tk = template.transform.children;
        var ck = copy.transform.children;
        for (var i = 0; i < tk.Count; i++)
            ResetTree(tk[i].gameObject, ck[i].gameObject, map);
    }
}
