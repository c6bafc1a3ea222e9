using BenchmarkDotNet.Attributes;
using Skyshaft.Data;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;
using Skyshaft.Store;

namespace Skyshaft.Bench;

/// <summary>
/// Steady frames of the store and the settings screen, as the window runs them: one host frame and
/// the UI's draw list. The store frame runs its six rows, five suit buttons, the carousel's glide,
/// the money label, the decorations and the floating offer; <see cref="StoreWithAdvert"/> adds a
/// rewarded advert card counting down over it. None of them should allocate.
/// </summary>
[MemoryDiagnoser]
public class StoreFrameBenchmarks
{
    private const float Dt = 1f / 60f;

    private readonly UiDrawList draw = new();
    private GameHost host = null!;
    private string dir = "";

    // One host per benchmark: the game's class-wide fields belong to the host installed last.
    private void Open(string scene, bool withAdvert = false)
    {
        dir = Path.Combine(Path.GetTempPath(), $"skyshaft-bench-store-{Environment.ProcessId}");
        host = new GameHost(new HostOptions { DataDirectory = dir });
        SkyshaftGame.Install(host);
        host.LoadSceneNow(scene);
        host.Frame(Dt);
        SaveData.saveData!.money = 12345; // some rows affordable, some greyed
        if (withAdvert)
        {
            var ads = AdsManager.adsManager!;
            ads.ShowRewardedVideo(ads.gameObject);
            // Counting down for the whole measurement.
            ((EmbeddedAdvertising)host.Advertising!).Showing!.seconds = 1e9f;
        }
        for (var i = 0; i < 120; i++) Step(); // past every start, the greying and the carousel's glide
    }

    private void Step()
    {
        host.Frame(Dt);
        host.Ui.BuildDrawList(draw);
    }

    [GlobalSetup(Target = nameof(StoreFrame))]
    public void SetupStore() => Open(SceneNames.Store);

    [GlobalSetup(Target = nameof(SettingsFrame))]
    public void SetupSettings() => Open(SceneNames.Settings);

    [GlobalSetup(Target = nameof(StoreWithAdvert))]
    public void SetupAdvert() => Open(SceneNames.Store, withAdvert: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Benchmark(Baseline = true)]
    public void StoreFrame() => Step();

    [Benchmark]
    public void SettingsFrame() => Step();

    [Benchmark]
    public void StoreWithAdvert() => Step();
}
