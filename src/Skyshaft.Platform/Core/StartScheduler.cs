namespace Skyshaft.Platform;

/// <summary>
/// When components wake, start and update. A component wakes (Awake) as it is added, or, inside a
/// <see cref="Build{T}"/>, after the whole build in creation order; it starts (Start) at the next
/// frame's starts once it is enabled on an active object; from then on it updates every frame, in
/// the order it started. A reused component that starts again waits for the next starts, as a new one would.
/// </summary>
internal sealed class StartScheduler(GameHost host)
{
    private readonly List<Component> started = new(256);
    private List<Component> pendingStart = new(64);
    private List<Component> startBatch = new(64);
    private readonly List<Component> awakeQueue = new(64);
    private int buildDepth;

    /// <summary>A component just added to an object: it hears OnAttached, then wakes now or after the build.</summary>
    public void Register(Component c)
    {
        c.OnAttached();
        if (c.HasGui) host.Ui.AddGui(c);
        if (buildDepth > 0) awakeQueue.Add(c);
        else Wake(c);
    }

    /// <summary>Runs <paramref name="build"/> with wake-ups held back until the outermost build ends.</summary>
    public T Build<T>(Func<T> build)
    {
        T result;
        BeginBuild();
        try { result = build(); }
        finally { EndBuild(); }
        WakeBuilt();
        return result;
    }

    public void BeginBuild() => buildDepth++;

    public void EndBuild() => buildDepth--;

    /// <summary>After the outermost build has ended well, what it made wakes, in creation order.</summary>
    public void WakeBuilt()
    {
        if (buildDepth == 0) FlushAwake();
    }

    /// <summary>A reused component that starts again: it starts at the next starts and then updates last, where a new one would.</summary>
    public void StartAgain(Component c)
    {
        c.IsStarted = false;
        c.Restarting = true;
        // Handed out inside a build (a scene's), it waits its turn with what the build makes.
        if (buildDepth > 0) awakeQueue.Add(c);
        else pendingStart.Add(c);
    }

    private void Wake(Component c)
    {
        c.IsAwake = true;
        c.Awake();
        pendingStart.Add(c);
    }

    private void FlushAwake()
    {
        // Awake may build more objects; those wake in their own build.
        for (var i = 0; i < awakeQueue.Count; i++)
        {
            var c = awakeQueue[i];
            if (c.IsRemoved || c.gameObject.IsDestroyed) continue;
            if (c.Restarting) pendingStart.Add(c);
            else Wake(c);
        }
        awakeQueue.Clear();
    }

    /// <summary>Start of every component waiting to start that is enabled on an active object.</summary>
    public void StartPending()
    {
        // Components made by a Start are started in this same pass, so a chain of starts
        // (scene → run manager → avatar → wheel) settles before the first Update.
        for (var guard = 0; pendingStart.Count > 0 && guard < 64; guard++)
        {
            (startBatch, pendingStart) = (pendingStart, startBatch);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                if (c.IsRemoved || c.gameObject.IsDestroyed) continue;
                if (!c.enabled || !c.gameObject.ActiveInHierarchy)
                {
                    pendingStart.Add(c); // starts once it is switched on
                    continue;
                }
                if (c.Restarting)
                {
                    // It moves to the end of the update order, where a new one would join.
                    c.Restarting = false;
                    started.Remove(c);
                }
                c.IsStarted = true;
                started.Add(c);
                c.Start();
            }
            if (AllWaiting()) break;
        }
    }

    private bool AllWaiting()
    {
        foreach (var c in pendingStart)
        {
            if (c.enabled && c.gameObject.ActiveInHierarchy && !c.IsRemoved) return false;
        }
        return true;
    }

    /// <summary>Update of the started components that are enabled on active objects, in the order they started.</summary>
    public void UpdateStarted()
    {
        var count = started.Count;
        for (var i = 0; i < count; i++)
        {
            var c = started[i];
            if (!c.enabled || c.IsRemoved || !c.IsStarted) continue;
            var go = c.gameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            c.Update();
        }
    }

    /// <summary>Forgets removed components.</summary>
    public void DropRemoved()
    {
        started.RemoveAll(static c => c.IsRemoved);
        pendingStart.RemoveAll(static c => c.IsRemoved);
    }
}
