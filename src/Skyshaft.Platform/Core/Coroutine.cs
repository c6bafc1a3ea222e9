using System.Collections;

namespace Skyshaft.Platform;

/// <summary>A running routine; keep it to stop it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    internal readonly Stack<IEnumerator> stack = new(2);
    internal Component Owner { get; private set; }
    /// <summary>Started without a handle for anyone to keep, so the runner may use it again once it is done.</summary>
    internal bool Unkept;

    /// <summary>A finished unkept routine, made ready for another one.</summary>
    internal void Reuse(Component owner, IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
        Owner = owner;
        ResumeAt = 0;
        SteppedInFrame = 0;
        Realtime = false;
        IsDone = false;
    }
    internal double ResumeAt;
    internal int SteppedInFrame;
    internal bool Realtime;
    public bool IsDone { get; internal set; }
}
