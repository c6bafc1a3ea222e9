using BenchmarkDotNet.Attributes;
using Skyshaft.Data;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Bench;

/// <summary>
/// The run's screen furniture in steady play: the scene "Main" on its start screen with three
/// health points and the frame-rate readout on, the height label climbing within one whole
/// number. <see cref="Frame"/> is a host frame; <see cref="FrameAndDraw"/> adds laying out the UI
/// into its draw list, as the window does each frame; <see cref="FastClimbFrameAndDraw"/> climbs
/// more than a metre a frame, so the height label shows a new number every frame. All should show
/// no bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private GameHost host = null!;
    private LevelManager manager = null!;
    private readonly UiDrawList list = new();
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "skyshaft-bench-hud-" + Environment.ProcessId);
        host = new GameHost(new HostOptions { DataDirectory = dataDir, Seed = 1 });
        SkyshaftGame.Install(host);
        host.LoadSceneNow(SceneNames.Main);
        SaveData.saveData!.launcherHealth = 3;
        host.Frame(1f / 60);
        manager = host.FindWithTag(Tags.LevelManager)!.GetComponent<LevelManager>()!;
        host.FindComponent<FPSDisplay>()!.visible = true;
        for (var i = 0; i < 120; i++) FrameAndDraw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        Climb();
        host.Frame(1f / 60);
    }

    [Benchmark]
    public void FrameAndDraw()
    {
        Climb();
        host.Frame(1f / 60);
        host.Ui.BuildDrawList(list);
    }

    [Benchmark]
    public void FastClimbFrameAndDraw()
    {
        // Five-digit heights, within the level "Space", wrapping round so the run never leaves it.
        if (manager.lastHeight >= 19_000 || manager.lastHeight < 10_000) manager.lastHeight = 10_000;
        manager.UpdateHeightText(1.25f);
        host.Frame(1f / 60);
        host.Ui.BuildDrawList(list);
    }

    // Keeps the height between 10 and 11, so the label keeps its text as in most frames of a climb.
    private void Climb()
    {
        if (manager.lastHeight >= 10.9f || manager.lastHeight < 10) manager.lastHeight = 10;
        manager.UpdateHeightText(0.001f);
    }
}
