using BenchmarkDotNet.Attributes;
using Skyshaft.Platform;

namespace Skyshaft.Bench;

/// <summary>
/// A host's own frame over a crowd's bookkeeping and nothing else: <see cref="Spares"/> switched-off
/// objects of six parts each, waiting to be handed out (as a long run's put-away enemies do), and
/// 1000 live objects of which one part in three has an Update of its own (the rest are pictures,
/// bodies and colliders in a real crowd). What it shows is what the frame's starts and updates
/// cost around the game's own code.
/// </summary>
[MemoryDiagnoser]
public class FrameStartsBenchmarks
{
    private sealed class Ticking : Component
    {
        public int Ticks;

        protected internal override void Update() => Ticks++;
    }

    private sealed class Still : Component;

    private GameHost host = null!;
    private string dataDir = null!;

    [Params(1000, 3000)]
    public int Spares { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "skyshaft-bench-starts-" + Environment.ProcessId);
        host = new GameHost(new HostOptions { DataDirectory = dataDir, Seed = 1 });
        for (var i = 0; i < Spares; i++)
        {
            var spare = host.CreateObject("Spare");
            spare.SetActive(false);
            spare.AddComponent<Ticking>();
            for (var k = 0; k < 5; k++) spare.AddComponent<Still>();
        }
        for (var i = 0; i < 1000; i++)
        {
            var live = host.CreateObject("Live");
            live.AddComponent<Ticking>();
            live.AddComponent<Still>();
            live.AddComponent<Still>();
        }
        for (var i = 0; i < 10; i++) host.Frame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => host.Frame(1f / 60);
}
