using System.Diagnostics;
using System.Globalization;
using Skyshaft.Shell.Startup;

namespace Skyshaft.Shell;

/// <summary>
/// The window's own record of its frames, one CSV line a frame (<c>--frame-log FILE</c>):
/// <c>frame,at_ms,step_ms,draw_ms,interval_ms</c>: the frame's number, when it was shown (ms
/// since the process started, by <see cref="ProcessClock"/>), the game step, drawing the view into the window, and the time
/// since the previous frame was shown (everything a frame takes, waits for the display included).
/// Lines are formatted into a buffer of its own, so logging makes no garbage.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    public const string Header = "frame,at_ms,step_ms,draw_ms,interval_ms";

    private readonly StreamWriter writer;
    private readonly char[] line = new char[128];
    private readonly long processStart;
    private long lastShown = -1;

    public FrameLog(string path)
    {
        try
        {
            writer = new StreamWriter(path, append: false) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartupException($"cannot write the frame log {path}: {FileTrouble.Writing(e, path)}");
        }
        writer.WriteLine(Header);
        processStart = ProcessClock.Started;
    }

    /// <summary>A timestamp (<see cref="Stopwatch.GetTimestamp"/>) for the durations handed to <see cref="Shown"/>.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Writes the line of a frame just shown, from the timestamps taken around its step and its drawing.</summary>
    public void Shown(int frame, long stepStart, long stepEnd, long drawStart, long drawEnd)
    {
        var now = Stopwatch.GetTimestamp();
        var n = 0;
        Append(ref n, frame);
        Append(ref n, Milliseconds(now - processStart));
        Append(ref n, Milliseconds(stepEnd - stepStart));
        Append(ref n, Milliseconds(drawEnd - drawStart));
        Append(ref n, lastShown < 0 ? 0 : Milliseconds(now - lastShown));
        writer.Write(line, 0, n - 1); // no comma after the last value
        writer.WriteLine();
        lastShown = now;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void Append(ref int n, int value)
    {
        value.TryFormat(line.AsSpan(n), out var written, default, CultureInfo.InvariantCulture);
        n += written;
        line[n++] = ',';
    }

    private void Append(ref int n, double value)
    {
        value.TryFormat(line.AsSpan(n), out var written, "0.000", CultureInfo.InvariantCulture);
        n += written;
        line[n++] = ',';
    }

    public void Dispose() => writer.Dispose();
}
