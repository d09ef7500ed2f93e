namespace NozzleRush.Engine;

internal enum CallbackKind
{
    FixedUpdate,
    Update,
    LateUpdate,
}

/// <summary>
/// Components that receive one per-frame callback, in the order they went live. Removal leaves a hole that is
/// compacted after the pass, so a pass may add and remove freely; components added during a pass wait for the next.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    // Room for a busy level's live components (the final zone's shots with their bullets and gems), so that one going
    // live in play allocates nothing.
    private Component?[] items = new Component?[256];
    private int count;
    private int holes;
    private int iterating;

    public int Count => count - holes;

    public void Add(Component c)
    {
        if (Slot(c) >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        SetSlot(c, count);
        count++;
    }

    public void Remove(Component c)
    {
        var slot = Slot(c);
        if (slot < 0)
            return;
        items[slot] = null;
        SetSlot(c, -1);
        holes++;
        if (iterating == 0)
            Compact();
    }

    public void Run(Runtime runtime)
    {
        iterating++;
        var end = count;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var c = items[i];
                if (c is null)
                    continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.Update:
                            c.CallUpdate();
                            break;
                        case CallbackKind.FixedUpdate:
                            c.CallFixedUpdate();
                            break;
                        default:
                            c.CallLateUpdate();
                            break;
                    }
                }
                catch (Exception ex)
                {
                    runtime.log.Exception(ex);
                }
            }
        }
        finally
        {
            iterating--;
        }
        if (iterating == 0 && holes > 0)
            Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var c = items[read];
            if (c is null)
                continue;
            items[write] = c;
            SetSlot(c, write);
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } c)
                SetSlot(c, -1);
        }
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    private int Slot(Component c) => kind switch
    {
        CallbackKind.Update => c.updateSlot,
        CallbackKind.FixedUpdate => c.fixedUpdateSlot,
        _ => c.lateUpdateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case CallbackKind.Update:
                c.updateSlot = slot;
                break;
            case CallbackKind.FixedUpdate:
                c.fixedUpdateSlot = slot;
                break;
            default:
                c.lateUpdateSlot = slot;
                break;
        }
    }
}
