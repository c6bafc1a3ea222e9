using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Skyshaft.Platform.Files;

/// <summary>
/// The game's file writes, one after another in the order they were asked for. In the background
/// (the game's sessions, window or headless) each write runs on a worker, so a save flushed to
/// disk never holds up a frame; otherwise (tools, tests) it runs at once on the caller's thread.
/// 1. <see cref="Add"/> queues a write (a whole job: a save with its backups, a history file, a log line).
/// 2. The worker runs the writes in order. A write that fails with <see cref="IOException"/> or
///    <see cref="UnauthorizedAccessException"/> has failed; the ones after it still run.
/// 3. <see cref="Deliver"/>, on the main thread once a frame, calls each finished write's
///    <c>done</c> or <c>failed</c> in order; any other exception of a write is thrown there, so it
///    is the frame's crash.
/// 4. <see cref="Drain"/> waits for every queued write and delivers: before the program ends or
///    writes its crash report, and wherever a file must be on disk now.
/// Done and failed run on the main thread in either way, at once when the write ran at once.
/// </summary>
public sealed class WriteQueue(bool background)
{
    /// <summary>How long <see cref="Drain"/> waits by default: far more than any of the game's writes takes.</summary>
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly ConcurrentQueue<Finished> finished = new();
    private Task tail = Task.CompletedTask;
    private int queued;

    [ThreadStatic] private static bool writing;

    /// <summary>Writes run on a worker (else at once).</summary>
    public bool Background { get; } = background;

    /// <summary>Writes queued and not yet run.</summary>
    public int Queued => Volatile.Read(ref queued);

    /// <summary>The calling thread is running one of the queue's writes (which sees the files as they are).</summary>
    public static bool InWrite => writing;

    /// <summary>Queues a write; <paramref name="done"/> or <paramref name="failed"/> hear of it on the main thread.</summary>
    public void Add(Action write, Action? done = null, Action<Exception>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        var job = new Job(write, done, failed);
        if (!Background || writing)
        {
            // A write asked for inside a write runs in its place, in order.
            if (Run(job) is { } error) Report(job, error);
            else done?.Invoke();
            return;
        }
        Interlocked.Increment(ref queued);
        lock (gate)
        {
            tail = tail.ContinueWith(_ =>
            {
                finished.Enqueue(new Finished(job, Run(job)));
                Interlocked.Decrement(ref queued);
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Calls back the writes finished since the last call, in their order (main thread).</summary>
    public void Deliver()
    {
        while (finished.TryDequeue(out var f))
        {
            if (f.Error == null) f.Job.Done?.Invoke();
            else Report(f.Job, f.Error);
        }
    }

    /// <summary>Waits until every queued write has run (false when <paramref name="timeout"/> passed first).</summary>
    public bool Settle(TimeSpan? timeout = null)
    {
        if (writing) return true; // a write sees the ones before it as done
        Task last;
        lock (gate) last = tail;
        return last.Wait(timeout ?? DrainTimeout);
    }

    /// <summary>Waits for every queued write, then calls them back (false when some were still running after <paramref name="timeout"/>).</summary>
    public bool Drain(TimeSpan? timeout = null)
    {
        var settled = Settle(timeout);
        Deliver();
        return settled;
    }

    private static Exception? Run(Job job)
    {
        var outer = writing;
        writing = true;
        try
        {
            job.Write();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
        finally
        {
            writing = outer;
        }
    }

    private static void Report(Job job, Exception error)
    {
        if (error is IOException or UnauthorizedAccessException && job.Failed != null) job.Failed(error);
        else ExceptionDispatchInfo.Throw(error);
    }

    private sealed record Job(Action Write, Action? Done, Action<Exception>? Failed);

    private readonly record struct Finished(Job Job, Exception? Error);
}
