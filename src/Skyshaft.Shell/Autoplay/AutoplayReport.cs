using System.Diagnostics;
using System.Globalization;
using Skyshaft.Platform;

namespace Skyshaft.Shell.Autoplay;

/// <summary>
/// What a headless autoplay prints as it goes, for soaks: one line a run (what the player saw, the
/// save read back, managed memory after a full collection and the live objects), and a summary.
/// It goes to standard output, not the trace, so the trace stays the same from run to run.
/// </summary>
internal sealed class AutoplayReport(GameHost host, TextWriter output)
{
    private readonly Stopwatch clock = new();
    private long startBytes;
    private long allocatedBefore;
    private long aetherBefore;
    private int framesBefore;

    public int UnreadableSaves { get; private set; }

    public void Begin()
    {
        clock.Restart();
        startBytes = GC.GetTotalMemory(true);
        allocatedBefore = GC.GetTotalAllocatedBytes(true);
        aetherBefore = host.Physics.AetherStepAllocatedBytes;
        framesBefore = host.FrameCount;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay start: managed {startBytes / 1024} KiB"));
    }

    public void Run(RunRecord r)
    {
        if (!r.SaveReadable) UnreadableSaves++;
        // Allocation is measured before the collection that the memory figure needs.
        var allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        var aether = host.Physics.AetherStepAllocatedBytes - aetherBefore;
        var frames = Math.Max(1, host.FrameCount - framesBefore);
        var bytes = GC.GetTotalMemory(true);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run {r.Run}: frame {r.Frame}, height {Data.HeightFormat.Format(r.Height)}, money {r.Money}, \"{r.DeathText}\", save {(r.SaveReadable ? "readable" : "UNREADABLE")}, managed {bytes / 1024} KiB, objects {host.Objects.Count}, bodies {host.Physics.BodyCount}, coroutines {host.Coroutines.Count}, allocated {allocated / frames} B/frame ({aether / frames} of them in Aether's step)"));
        allocatedBefore = GC.GetTotalAllocatedBytes(true);
        aetherBefore = host.Physics.AetherStepAllocatedBytes;
        framesBefore = host.FrameCount;
    }

    public void End()
    {
        clock.Stop();
        var frames = host.FrameCount;
        var seconds = clock.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay end: {frames} frames ({frames / 60.0 / 60.0:0.00} game minutes) in {seconds:0.0} s, {frames / Math.Max(seconds, 1e-9):0} frames/s, managed {GC.GetTotalMemory(true) / 1024} KiB, objects {host.Objects.Count}"));
    }
}
