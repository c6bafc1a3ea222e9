using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Skyshaft.Shell.Startup;

/// <summary>
/// When this process started, on the <see cref="Stopwatch"/> clock, so times "since the process
/// started" include the runtime's own start before Main. On Linux the kernel's start stamp
/// (/proc/self/stat, in clock ticks of 10 ms) is read against the same boot clock, so a time is at
/// most one tick late and never early; elsewhere the process's start time is used.
/// </summary>
internal static partial class ProcessClock
{
    private static long? started;

    /// <summary>The <see cref="Stopwatch.GetTimestamp"/> value of the process's start (read once, then kept).</summary>
    public static long Started => started ??= Read();

    /// <summary>Milliseconds from the process's start to <paramref name="timestamp"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public static double SinceStart(long timestamp) => (timestamp - Started) * 1000.0 / Stopwatch.Frequency;

    private static long Read()
    {
        if (OperatingSystem.IsLinux() && ReadLinux() is { } linux) return linux;
        using var self = Process.GetCurrentProcess();
        var now = Stopwatch.GetTimestamp();
        return now - (long)((DateTime.Now - self.StartTime).TotalSeconds * Stopwatch.Frequency);
    }

    private const int ClockBoottime = 7;
    private const int ClockTicksName = 2; // _SC_CLK_TCK
    private const int StartTimeField = 22; // of /proc/self/stat, counting from 1

    private static long? ReadLinux()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // The command's name, in parentheses, may hold spaces: count fields after its closing one (field 2).
            var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(rest[StartTimeField - 3], NumberStyles.None, CultureInfo.InvariantCulture);
            var perSecond = SystemConfig(ClockTicksName);
            if (perSecond <= 0 || ClockGetTime(ClockBoottime, out var boot) != 0) return null;
            var now = Stopwatch.GetTimestamp();
            var sinceStart = boot.Seconds + boot.Nanoseconds / 1e9 - ticks / (double)perSecond;
            return now - (long)(sinceStart * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException
                                      or IndexOutOfRangeException or ArgumentOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc.so.6", EntryPoint = "sysconf")]
    private static partial long SystemConfig(int name);
}
