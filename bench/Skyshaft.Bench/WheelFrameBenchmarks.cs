using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyshaft.Avatar;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Bench;

/// <summary>
/// The wheel in steady play, on the scene "Main" after the launch: <see cref="RidingFrame"/> with
/// the idle wheel carrying the avatar home, <see cref="BitingFrame"/> with the wheel held in a wall
/// piece, pulling and shaking every frame while the avatar never arrives. The baseline is the same
/// scene with the wheel and chain switched off and the avatar held home by hand. The wheel's share
/// of time and memory is the difference; its own steps allocate nothing (what the riding frame
/// adds is the physics reporting the riding wheel's overlaps). Wall jumps create afterimages,
/// which are objects, and are left out.
/// </summary>
[MemoryDiagnoser]
public class WheelFrameBenchmarks
{
    private GameHost host = null!;
    private Launcher avatar = null!;
    private Rigidbody body = null!;
    private string dataDir = null!;

    [GlobalSetup(Target = nameof(WithoutWheelFrame))]
    public void SetupWithoutWheel()
    {
        Launch("without");
        host.FindWithTag(Tags.Wheel)!.GetComponent<Wheel>()!.enabled = false;
        host.FindComponent<Chain>()!.enabled = false;
        for (var i = 0; i < 120; i++) WithoutWheelFrame();
    }

    [GlobalSetup(Target = nameof(RidingFrame))]
    public void SetupRiding()
    {
        Launch("riding");
        for (var i = 0; i < 120; i++) RidingFrame();
    }

    [GlobalSetup(Target = nameof(BitingFrame))]
    public void SetupBiting()
    {
        Launch("biting");
        // A piece of wall of its own, far off and still, so the bite never ends.
        var tile = host.CreateObject("Held tile", Tags.Wall);
        tile.Transform.Position = new Vector3(-40, 0, 0);
        tile.AddComponent<BoxCollider>();
        var wheel = host.FindWithTag(Tags.Wheel)!.GetComponent<Wheel>()!;
        wheel.Throw(new Vector3(-1, 0, 0));
        wheel.SolidContact(tile.GetComponent<BoxCollider>()!);
        for (var i = 0; i < 120; i++) BitingFrame();
        if (wheel.State != WheelState.hooked) throw new InvalidOperationException("the bite let go during set-up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void WithoutWheelFrame()
    {
        avatar.AddFuel(1);
        // Held home by hand as the idle wheel would, so the physics has the same contacts to report.
        avatar.transform.Position *= 0.5f;
        host.Frame(1f / 60);
    }

    [Benchmark]
    public void RidingFrame()
    {
        avatar.AddFuel(1);
        host.Frame(1f / 60);
    }

    [Benchmark]
    public void BitingFrame()
    {
        avatar.AddFuel(1);
        avatar.transform.Position = Vector3.Zero;
        body.velocity = Vector2.Zero;
        host.Frame(1f / 60);
    }

    private void Launch(string name)
    {
        dataDir = Path.Combine(Path.GetTempPath(), $"skyshaft-bench-wheel-{name}-{Environment.ProcessId}");
        host = new GameHost(new HostOptions { DataDirectory = dataDir, Seed = 1 });
        SkyshaftGame.Install(host);
        host.LoadSceneNow(SceneNames.Main);
        host.Frame(1f / 60);
        avatar = host.FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        body = avatar.GetComponent<Rigidbody>()!;
        avatar.LAUNCH();
        avatar.AddSpeed(avatar.GetMaxSpeed());
    }
}
