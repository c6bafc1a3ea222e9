using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;

namespace Skyshaft.Shell.Startup;

/// <summary>
/// Where a start's time goes, from the process's start to the first frame shown: each step is
/// stamped as it begins and ends (on whichever thread runs it), and <c>--startup-log FILE</c>
/// writes them as CSV lines, <c>step,thread,begin_ms,end_ms,ms</c>, in ms since the process
/// started (<see cref="ProcessClock"/>). The first line, "runtime", is the runtime's own start
/// until Main. Stamping costs a list entry, so it is always on; only writing it is asked for.
/// </summary>
internal static class StartupLog
{
    public const string Header = "step,thread,begin_ms,end_ms,ms,jit_methods,jit_ms";

    /// <summary>The step from the process's start until Main runs.</summary>
    public const string Runtime = "runtime";

    private static readonly Lock Gate = new();
    private static readonly List<(string Step, string Thread, long Begin, long End, long Jitted, TimeSpan JitTime)> Steps = new(24);
    private static int mainThread = -1;

    /// <summary>Called first thing in Main: the runtime's start ends here, and this thread is the main one.</summary>
    public static void MainEntered()
    {
        var now = Stopwatch.GetTimestamp();
        mainThread = Environment.CurrentManagedThreadId;
        lock (Gate) Steps.Add((Runtime, "main", long.MinValue, now, JitInfo.GetCompiledMethodCount(true), JitInfo.GetCompilationTime(true)));
    }

    /// <summary>Begins a step; it ends when the returned value is disposed.</summary>
    public static StartupStep Step(string name) => new(name, Begin());

    /// <summary>Where a step begins: now, and what its thread has compiled so far.</summary>
    public static StepStart Begin() => new(Stopwatch.GetTimestamp(), JitInfo.GetCompiledMethodCount(true), JitInfo.GetCompilationTime(true));

    /// <summary>Records a step that began at <paramref name="begin"/> and ends now.</summary>
    public static void Ended(string name, StepStart begin)
    {
        var end = Stopwatch.GetTimestamp();
        var jitted = JitInfo.GetCompiledMethodCount(true) - begin.Jitted;
        var jitTime = JitInfo.GetCompilationTime(true) - begin.JitTime;
        var thread = Environment.CurrentManagedThreadId == mainThread ? "main" : "worker";
        lock (Gate) Steps.Add((name, thread, begin.At, end, jitted, jitTime));
    }

    /// <summary>The steps so far as the file's text, in the order they ended.</summary>
    public static string Text()
    {
        var text = new StringBuilder(Header).Append('\n');
        lock (Gate)
        {
            foreach (var (step, thread, begin, end, jitted, jitTime) in Steps)
            {
                var from = begin == long.MinValue ? 0 : ProcessClock.SinceStart(begin);
                var to = ProcessClock.SinceStart(end);
                text.Append(CultureInfo.InvariantCulture, $"{step},{thread},{from:0.0},{to:0.0},{to - from:0.0},{jitted},{jitTime.TotalMilliseconds:0.0}\n");
            }
        }
        return text.ToString();
    }

    /// <summary>Writes the steps so far to <paramref name="path"/>; a file that cannot be written is said once, and the game plays on.</summary>
    public static void Write(string path)
    {
        try
        {
            File.WriteAllText(path, Text());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Platform.Log.Warn($"cannot write the start-up log {path}: {FileTrouble.Writing(e, path)}");
        }
    }
}

/// <summary>When a step began, and what its thread had compiled by then.</summary>
internal readonly record struct StepStart(long At, long Jitted, TimeSpan JitTime);

/// <summary>A step of the start being timed: it ends when disposed.</summary>
internal readonly struct StartupStep(string name, StepStart begin) : IDisposable
{
    public void Dispose() => StartupLog.Ended(name, begin);
}
