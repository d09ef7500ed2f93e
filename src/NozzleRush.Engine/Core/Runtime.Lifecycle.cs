namespace NozzleRush.Engine;

public sealed partial class Runtime
{
    internal readonly CallbackList updates = new(CallbackKind.Update);
    internal readonly CallbackList fixedUpdates = new(CallbackKind.FixedUpdate);
    internal readonly CallbackList lateUpdates = new(CallbackKind.LateUpdate);
    private readonly List<Component> startQueue = [];
    // Room from the start: the first destroy of a play (a walk zone's end) would grow them in the middle of it.
    private readonly List<EngineObject> destroyQueue = new(64);
    private readonly List<(EngineObject obj, double due)> timedDestroys = new(64);
    // Room for a whole enemy's bones switching at once (a swallowed gunman), so that a switch allocates nothing.
    private readonly List<GameObject> activeChanges = new(256);
    private int suppressActivation;

    /// <summary>Components that went live and wait for their Start.</summary>
    public int PendingStarts => startQueue.Count;

    public int UpdateCount => updates.Count;

    internal void BeginSuppressActivation() => suppressActivation++;

    internal bool ActivationSuppressed => suppressActivation > 0;

    internal void EndSuppressActivation() => suppressActivation--;

    internal void OnComponentAdded(Component c)
    {
        // The first lookup of a type's callbacks reflects over it (about 4 KB): done as the component is made, with
        // its scene, rather than when an object first switched on in play (a shooting zone's ammunition bar).
        _ = c.callbacks;
        if (suppressActivation > 0 || !c.gameObject.activeInHierarchy)
            return;
        Activate(c);
    }

    /// <summary>Awake and OnEnable for every component of an active subtree, parents first.</summary>
    internal void ActivateTree(GameObject root)
    {
        if (!root.activeInHierarchy)
            return;
        var comps = root.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!root.activeInHierarchy)
                return;
            Activate(comps[i]);
        }
        var kids = root.transform.children;
        for (var i = 0; i < kids.Count; i++)
            ActivateTree(kids[i].gameObject);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || c.destroyPending)
            return;
        if (!c.awoken)
        {
            c.awoken = true;
            if ((c.callbacks & CallbackMask.Awake) != 0)
                Guard(c, callAwake);
        }
        if (!c.live && c.ShouldBeLive)
            GoLive(c);
    }

    private void GoLive(Component c)
    {
        c.live = true;
        if ((c.callbacks & CallbackMask.OnEnable) != 0)
            Guard(c, callOnEnable);
        if (!c.live)
            return; // OnEnable switched it off again
        if (!c.started)
        {
            if (!c.startQueued)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
        }
        else
        {
            RegisterFrameCallbacks(c);
        }
    }

    private void GoDead(Component c)
    {
        c.live = false;
        UnregisterFrameCallbacks(c);
        if ((c.callbacks & CallbackMask.OnDisable) != 0)
            Guard(c, callOnDisable);
    }

    private void RegisterFrameCallbacks(Component c)
    {
        var mask = c.callbacks;
        if ((mask & CallbackMask.Update) != 0)
            updates.Add(c);
        if ((mask & CallbackMask.FixedUpdate) != 0)
            fixedUpdates.Add(c);
        if ((mask & CallbackMask.LateUpdate) != 0)
            lateUpdates.Add(c);
    }

    private void UnregisterFrameCallbacks(Component c)
    {
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    /// <summary>Runs Start for components that went live and have not started; ones made during this pass start too.</summary>
    private void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.started || !c.live || c.IsDestroyed)
                continue;
            c.started = true;
            if ((c.callbacks & CallbackMask.Start) != 0)
                Guard(c, callStart);
            if (c.live && !c.IsDestroyed)
                RegisterFrameCallbacks(c);
        }
        startQueue.Clear();
    }

    /// <summary>Brings OnEnable/OnDisable in line after an object's active flag or parent changed.</summary>
    internal void RefreshActive(GameObject go)
    {
        var start = activeChanges.Count;
        go.UpdateActiveInHierarchy(activeChanges);
        if (suppressActivation > 0)
        {
            activeChanges.RemoveRange(start, activeChanges.Count - start);
            return;
        }
        for (var i = start; i < activeChanges.Count; i++)
        {
            var changed = activeChanges[i];
            var comps = changed.components;
            if (changed.activeInHierarchy)
            {
                for (var j = 0; j < comps.Count; j++)
                {
                    if (changed.activeInHierarchy)
                        Activate(comps[j]);
                }
            }
            else
            {
                for (var j = 0; j < comps.Count; j++)
                {
                    var c = comps[j];
                    if (c.live)
                        GoDead(c);
                    if (c is Behaviour b)
                        coroutines.StopAll(b);
                }
            }
        }
        activeChanges.RemoveRange(start, activeChanges.Count - start);
    }

    internal void RefreshLive(Component c)
    {
        if (!c.awoken || suppressActivation > 0)
            return;
        var should = c.ShouldBeLive;
        if (should && !c.live)
            GoLive(c);
        else if (!should && c.live)
            GoDead(c);
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            timedDestroys.Add((obj, time.time + delay));
            return;
        }
        if (obj.destroyPending)
            return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys now: OnDisable for live components, then OnDestroy for awoken ones, children included.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
            return;
        switch (obj)
        {
            case Transform t:
                log.Error($"Destroying the Transform of '{t.gameObject.name}' is not allowed; destroy the game object instead");
                obj.destroyPending = false;
                return;
            case Component c:
                DestroyComponent(c);
                return;
            case GameObject go:
                DestroyObject(go);
                return;
        }
    }

    private void DestroyComponent(Component c)
    {
        c.destroyPending = true;
        if (c.live)
            GoDead(c);
        if (c is Behaviour b)
            coroutines.StopAll(b);
        if (c.awoken && (c.callbacks & CallbackMask.OnDestroy) != 0)
            Guard(c, callOnDestroy);
        c.IsDestroyed = true;
        c.gameObject.RemoveComponent(c);
    }

    private void DestroyObject(GameObject go)
    {
        // A kept list (OnDestroy may destroy more at once, hence a stack of them): a shot's or a shard's end allocates nothing.
        var subtree = subtrees.Count > 0 ? subtrees.Pop() : new List<GameObject>(16);
        Collect(go, subtree);
        foreach (var o in subtree)
            o.destroyPending = true;
        // Switch the whole subtree off first, so OnDestroy sees a consistent world.
        foreach (var o in subtree)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                c.destroyPending = true;
                if (c.live)
                    GoDead(c);
                if (c is Behaviour b)
                    coroutines.StopAll(b);
            }
        }
        foreach (var o in subtree)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.awoken && (c.callbacks & CallbackMask.OnDestroy) != 0)
                    Guard(c, callOnDestroy);
            }
        }
        var parent = go.transform.parent;
        if (parent is not null)
            parent.children.Remove(go.transform);
        else
            go.scene?.RemoveRoot(go);
        foreach (var o in subtree)
        {
            o.IsDestroyed = true;
            foreach (var c in o.components)
                c.IsDestroyed = true;
            o.UpdateActiveInHierarchy(activeChanges);
        }
        activeChanges.Clear();
        subtree.Clear();
        subtrees.Push(subtree);
    }

    // One list kept from the start, with room for an enemy and its bones: the first destroy of a play allocates nothing.
    private readonly Stack<List<GameObject>> subtrees = new([new List<GameObject>(128)]);

    // Made with the runtime: a lambda's cached delegate would be made at its first use, the first destroy in play.
    private readonly Action<Component> callAwake = static x => x.CallAwake();
    private readonly Action<Component> callOnEnable = static x => x.CallOnEnable();
    private readonly Action<Component> callOnDisable = static x => x.CallOnDisable();
    private readonly Action<Component> callStart = static x => x.CallStart();
    private readonly Action<Component> callOnDestroy = static x => x.CallOnDestroy();

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++)
            Collect(kids[i].gameObject, into);
    }

    private void ProcessDestroys()
    {
        pool.ProcessReleases();
        if (timedDestroys.Count > 0)
        {
            for (var i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = timedDestroys[i];
                if (obj.IsDestroyed)
                {
                    timedDestroys.RemoveAt(i);
                }
                else if (due <= time.time)
                {
                    timedDestroys.RemoveAt(i);
                    Destroy(obj, 0f);
                }
            }
        }
        // Destroying may queue more (OnDestroy destroying others); keep going until the queue is empty.
        for (var i = 0; i < destroyQueue.Count; i++)
            DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.isTemplate || root.scene == persistentScene)
            return;
        root.scene!.RemoveRoot(root);
        persistentScene.AddRoot(root);
        SetScene(root, persistentScene);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.scene = scene;
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++)
            SetScene(kids[i].gameObject, scene);
    }

    private void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            log.Exception(ex);
        }
    }
}
