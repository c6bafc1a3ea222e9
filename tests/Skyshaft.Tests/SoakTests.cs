using Skyshaft.Desktop.Autoplay;

namespace Skyshaft.Tests;

/// <summary>
/// A short soak: many autoplayed runs in one host. Leaks show as objects, bodies, coroutines or
/// memory that grow from run to run; a fault as an exception out of a frame. (The long soak is the
/// command line's: skyshaft --headless --autoplay --runs N.)
/// </summary>
public sealed class SoakTests
{
    private readonly record struct Sample(int Run, int Objects, int Bodies, int Coroutines, int Sprites, long Bytes);

    [Fact]
    public void Run_after_run_the_host_holds_the_same_objects_and_memory_and_the_save_stays_readable()
    {
        const int runs = 14;
        using var play = new AutoplaySession(runs, seed: 9, listen: false);
        var samples = new List<Sample>();
        play.Player.RunFinished = r => samples.Add(new Sample(r.Run, play.Host.Objects.Count, play.Host.Physics.BodyCount,
            play.Host.Coroutines.Count, play.Host.Rendering.Sprites.Count, GC.GetTotalMemory(true)));

        Assert.True(play.PlayOut(200_000), $"only {play.Player.Runs.Count} runs were played");

        Assert.All(play.Player.Runs, r => Assert.True(r.SaveReadable, $"the save was unreadable after run {r.Run}"));
        // Each results page stands in the same scene: what lives there must not grow with the runs.
        // By run 7 every scene, advert and asset has been seen once (settings at run 5, the advert at the third store visit).
        var settled = samples.Skip(6).ToList();
        var table = string.Join("\n", samples);
        Assert.True(settled.Max(s => s.Objects) - settled.Min(s => s.Objects) <= 8, table);
        Assert.True(settled.Max(s => s.Bodies) - settled.Min(s => s.Bodies) <= 8, table);
        Assert.True(settled.Max(s => s.Sprites) - settled.Min(s => s.Sprites) <= 8, table);
        Assert.True(settled.Max(s => s.Coroutines) <= 8, table);
        Assert.True(settled[^1].Bytes - settled[0].Bytes < 1 << 20,
            $"managed memory grew from {settled[0].Bytes} to {settled[^1].Bytes} bytes over {settled.Count} runs");
    }
}
