/*
 * Plays the same seeded, autoplayed runs twice, once with the shipped art and once with altered
 * particle numbers, and requires byte-identical traces. AutoplayTrace runs a headless session to
 * its end and returns the trace file, while RetunedAssets builds the second asset folder. Any
 * gameplay choice that drew on the effects' random numbers would shift later events and break the
 * match.
 */
using System.Text.Json.Nodes;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Shell;

namespace Skyshaft.Tests;

/// <summary>A seeded run's events belong to the gameplay stream alone: retuned effects leave them be.</summary>
public sealed class SeededRunTests
{
    /// <summary>Plays <paramref name="runs"/> autoplayed runs from <paramref name="seed"/> and returns the trace.</summary>
    /// <remarks>Both runs use the same data folder, whose path shows in the trace.</remarks>
    private static byte[] AutoplayTrace(string dir, int seed, int runs, string? assetRoot)
    {
        Directory.CreateDirectory(dir);
        var tracePath = Path.Combine(dir, "trace.jsonl");
        try
        {
            var options = new RunOptions { Headless = true, Autoplay = true, Runs = runs, DataDir = dir, Seed = seed, Trace = tracePath, AssetRoot = assetRoot };
            using (var session = GameSession.Start(options, null, null, false, null))
            {
                // The frame limit makes a run that hangs fail at the assertion below.
                for (var i = 0; i < 60_000 && !session.Autoplayer!.Finished; i++)
                {
                    Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
                    session.Step(HeadlessRunner.FrameTime);
                }
                Assert.True(session.Autoplayer!.Finished, "the runs did not end");
            }
            // Read after the session is disposed, so the trace is complete.
            return File.ReadAllBytes(tracePath);
        }
        finally
        {
            // The second call uses the same path and has to start without the first call's save,
            // or its runs would begin from a different record.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The shipped assets with every particle effect's numbers changed: more particles, other speeds, sizes, lives and spreads.</summary>
    private static string RetunedAssets()
    {
        var shipped = AssetStore.FindDefaultRoot();
        var root = Path.Combine(Path.GetTempPath(), "skyshaft-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            // art.json is written anew at the end; everything else is linked to the shipped entry
            // instead of copied.
            if (name == "art.json") continue;
            var target = Path.Combine(root, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
        var art = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "art.json")))!;
        foreach (var (_, effect) in art["particles"]!.AsObject())
        {
            var e = effect!.AsObject();
            // Adding changes a number even when it is 0, which multiplying would not.
            e["rate"] = e["rate"]!.GetValue<float>() + 1;
            e["burst"] = e["burst"]!.GetValue<float>() + 2;
            e["spread"] = e["spread"]!.GetValue<float>() + 7;
            foreach (var key in new[] { "startSpeed", "startSize", "lifetime" })
            {
                var range = e[key]!.AsArray();
                // Both ends of a range grow by the same factor, so their order is kept.
                for (var i = 0; i < range.Count; i++) range[i] = range[i]!.GetValue<float>() * 1.3f;
            }
        }
        File.WriteAllText(Path.Combine(root, "art.json"), art.ToJsonString());
        return root;
    }

    [Fact]
    public void Changing_every_effects_numbers_leaves_a_seeded_runs_trace_byte_for_byte()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-seeded-" + Guid.NewGuid().ToString("N"));
        var shipped = AutoplayTrace(dir, seed: 4, runs: 3, assetRoot: null);
        var root = RetunedAssets();
        try
        {
            var retuned = AutoplayTrace(dir, seed: 4, runs: 3, assetRoot: root);
            // Shows that gameplay events were traced at all; two traces without them could match
            // and prove nothing.
            Assert.Contains("\"event\":\"pattern\"", System.Text.Encoding.UTF8.GetString(shipped), StringComparison.Ordinal);
            Assert.Equal(shipped, retuned);
        }
        finally
        {
            // A recursive delete removes the symbolic links themselves and does not follow them,
            // so the shipped assets stay in place.
            Directory.Delete(root, recursive: true);
        }
    }
}
