using System.Collections;

namespace Skyshaft.Platform;

/// <summary>
/// Runs routines started on components. A routine runs to its first yield at once; afterwards the
/// host resumes it once per frame after <c>Update</c>. Yield null for one frame, a
/// <see cref="WaitForSeconds"/> for scaled seconds, or another routine to run it to its end first.
/// A routine ends when its object is destroyed; while the object is inactive it waits.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> added = new();
    private readonly List<Coroutine> free = new();

    public int Count => running.Count + added.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (Step(co)) added.Add(co);
        return co;
    }

    /// <summary>Starts a routine that no one can stop by itself (only with all its owner's): its bookkeeping is used again once it ends.</summary>
    internal void Run(Component owner, IEnumerator routine)
    {
        Coroutine co;
        if (free.Count > 0)
        {
            co = free[^1];
            free.RemoveAt(free.Count - 1);
            co.Reuse(owner, routine);
        }
        else co = new Coroutine(owner, routine) { Unkept = true };
        if (Step(co)) added.Add(co);
        else Release(co);
    }

    private void Release(Coroutine co)
    {
        co.IsDone = true;
        co.stack.Clear();
        free.Add(co);
    }

    internal void Stop(Coroutine? co)
    {
        if (co != null) co.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in running) if (co.Owner == owner) co.IsDone = true;
        foreach (var co in added) if (co.Owner == owner) co.IsDone = true;
    }

    /// <summary>Resumes every routine whose wait is over. A routine never runs twice in one frame.</summary>
    internal void ResumeAll()
    {
        running.AddRange(added);
        added.Clear();
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.IsDone || !co.Owner.IsAlive || co.Owner.gameObject.IsDestroying) { co.IsDone = true; continue; }
            if (!co.Owner.gameObject.ActiveInHierarchy) continue;
            var now = co.Realtime ? Time.unscaledTimeExact : Time.timeExact;
            if (now < co.ResumeAt || co.SteppedInFrame == Time.frameCount) continue;
            if (!Step(co)) co.IsDone = true;
        }
        // Drop the finished ones in place, keeping the order; unkept ones go back for reuse.
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.IsDone) running[kept++] = co;
            else if (co.Unkept) Release(co);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    internal void Clear()
    {
        running.Clear();
        added.Clear();
    }

    /// <summary>Advances one routine to its next wait; false when it has finished.</summary>
    private static bool Step(Coroutine co)
    {
        co.SteppedInFrame = Time.frameCount;
        while (co.stack.Count > 0)
        {
            if (co.IsDone) return false;
            var top = co.stack.Peek();
            if (!top.MoveNext())
            {
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    co.Realtime = false;
                    co.ResumeAt = Time.timeExact + w.Seconds;
                    return true;
                case WaitForSecondsRealtime r:
                    co.Realtime = true;
                    co.ResumeAt = Time.unscaledTimeExact + r.Seconds;
                    return true;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    // null or anything else: wait one frame.
                    co.Realtime = false;
                    co.ResumeAt = float.NegativeInfinity;
                    return true;
            }
        }
        return false;
    }
}
