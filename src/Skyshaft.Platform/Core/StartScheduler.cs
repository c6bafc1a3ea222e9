namespace Skyshaft.Platform;

/// <summary>
/// When components wake, start and update. A component wakes (Awake) as it is added, or, inside a
/// <see cref="Build{T}"/>, after the whole build in creation order; it starts (Start) at the next
/// frame's starts once it is enabled on an active object; from then on it updates every frame, in
/// the order it started (a class with no Update of its own is not called). A reused component that
/// starts again waits for the next starts, as a new one would.
///
/// Those waiting to be switched on (the parts of every spare, say) keep their place at the head of
/// the waiting list, but are looked at again only after something was switched on or moved to
/// another parent: until then none of them can start, and the frame's starts skip them.
/// </summary>
internal sealed class StartScheduler(GameHost host)
{
    private readonly List<Component> started = new(256);
    private List<Component> pendingStart = new(64);
    private List<Component> startBatch = new(64);
    /// <summary>The head of the waiting list: found switched off when nothing had been switched on since <see cref="seen"/>.</summary>
    private readonly List<Component> dormant = new(64);
    private readonly List<Component> awakeQueue = new(64);
    private int buildDepth;
    private int switchOns;
    private (int SwitchOns, int Parentings) seen;

    /// <summary>An object or a component was switched on: what waits for that is looked at again.</summary>
    public void SwitchedOn() => switchOns++;

    private (int, int) Version => (switchOns, Transform.ParentingVersion);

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
        for (var guard = 0; guard < 64 && (pendingStart.Count > 0 || (dormant.Count > 0 && Version != seen)); guard++)
        {
            startBatch.Clear();
            if (Version != seen)
            {
                // Something was switched on: the dormant head is looked at again, where it stands.
                startBatch.AddRange(dormant);
                dormant.Clear();
            }
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            seen = Version;
            // Those found waiting ahead of the first start, with nothing switched on meanwhile, join the dormant head.
            var head = true;
            foreach (var c in startBatch)
            {
                if (c.IsRemoved || c.gameObject.IsDestroyed) continue;
                if (!c.enabled || !c.gameObject.ActiveInHierarchy)
                {
                    // starts once it is switched on
                    if (head && Version == seen) dormant.Add(c);
                    else pendingStart.Add(c);
                    continue;
                }
                head = false;
                if (c.Restarting)
                {
                    // It moves to the end of the update order, where a new one would join.
                    c.Restarting = false;
                    started.Remove(c);
                }
                c.IsStarted = true;
                if (UpdateOverrides.Of(c)) started.Add(c);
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
        if (Version == seen) return true;
        foreach (var c in dormant)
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
        dormant.RemoveAll(static c => c.IsRemoved);
    }
}

/// <summary>Whether a component's class (or one between it and <see cref="Component"/>) has an Update of its own; asked once a class.</summary>
internal static class UpdateOverrides
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> known = new();

    public static bool Of(Component c) => known.GetOrAdd(c.GetType(), static t =>
        t.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Component));
}
