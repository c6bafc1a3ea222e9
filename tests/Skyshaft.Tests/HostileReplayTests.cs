/*
 * Builds broken replay files byte by byte and checks that the replay reader, the replay library
 * and a whole headless session each cope with them. Crafted joins a valid plain header to a
 * gzipped body, so a case fails in the body and not on its magic or versions; Opening writes the
 * first fields for cases that break later. The malformed cases go through Replay.FromBytes and
 * Replay.Load, and a damaged frame through ReplayFrameReader. The last tests put a bad best replay
 * in place first, then check that a finished run replaces it.
 */
using System.IO.Compression;
using System.Text;
using Skyshaft.Shell;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Tests;

/// <summary>Replays made to hurt: every declared size is held to its limit before anything is made for it, and every malformed file is a damaged replay, said in one line.</summary>
public sealed class HostileReplayTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each case, so every case has a folder of its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-hostile-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A file with a good plain header and the body <paramref name="body"/> writes.</summary>
    private static byte[] Crafted(Action<BinaryWriter> body)
    {
        using var file = new MemoryStream();
        // The stream must stay open here, because the gzipped body is appended straight after the
        // header.
        using (var head = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            head.Write("SKYRPLAY"u8);
            head.Write(Replay.FormatVersion);
            head.Write(GameplayVersion.Current);
            head.Write(Product.Version);
            head.Write(GameDataHash.EmptySet);
        }
        // Both the writer and the gzip stream are closed before the array is taken; otherwise
        // buffered data and the gzip trailer would be missing.
        using (var zip = new GZipStream(file, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(zip, Encoding.UTF8))
            body(w);
        return file.ToArray();
    }

    /// <summary>The body up to the data files: seed, scene, start, view.</summary>
    private static void Opening(BinaryWriter w, string scene = "Main")
    {
        // Field widths are part of the format: a 32-bit seed, a length-prefixed string, 64-bit
        // ticks, then two 32-bit sizes. Another integer type here would shift everything after it.
        w.Write(1);
        w.Write(scene);
        w.Write(DateTime.UtcNow.Ticks);
        w.Write(540);
        w.Write(960);
    }

    /// <summary>
    /// Each body is good up to one broken field. Some declare bytes that never follow, such as 1
    /// &lt;&lt; 30 for a data file; the settings and frames cases really supply theirs. In the
    /// UTF-8 case the length 2 is right, but 0xC3 opens a two-byte character and 0x28 cannot
    /// continue it.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed() => new()
    {
        // A string length whose 7-bit encoding runs past five bytes.
        { "bad string length", Crafted(w => { w.Write(1); w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }); }) },
        { "scene name of 2 GiB", Crafted(w => { w.Write(1); w.Write7BitEncodedInt(int.MaxValue); }) },
        { "a data file of 1 GiB", Crafted(w => { Opening(w); w.Write(1); w.Write("/saveData.dix"); w.Write(1 << 30); }) },
        { "64 data files", Crafted(w => { Opening(w); w.Write(64); }) },
        { "a settings file past its limit", Crafted(w => { Opening(w); w.Write(1); w.Write("/settings.json"); w.Write(1 << 20); w.Write(new byte[1 << 20]); }) },
        // 2 MiB on disk that unpack to 100 MiB of zeros, declared as the frames.
        { "frames that unpack without end", Crafted(w => { Opening(w); w.Write(0); w.Write(1f); w.Write(true); w.Write(1); w.Write(100 << 20); w.Write(new byte[100 << 20]); }) },
        { "a name that is no UTF-8", Crafted(w => { w.Write(1); w.Write((byte)2); w.Write(new byte[] { 0xC3, 0x28 }); }) },
        { "ends early", Crafted(w => Opening(w)) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_replay_is_a_damaged_one_and_costs_no_memory_it_declares(string what, byte[] bytes)
    {
        // Counts what the whole process has allocated, including memory already collected, so a
        // large buffer made and dropped would still show. The limit below leaves 8 MiB for
        // everything else.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var e = Assert.Throws<ReplayException>(() => Replay.FromBytes(bytes, "x.skyreplay"));
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.StartsWith("x.skyreplay is a damaged replay", e.Message, StringComparison.Ordinal);
        // Never more than the file's own size twice over and a replay's largest body.
        Assert.True(allocated < 2L * bytes.Length + Replay.MaxBodyBytes + (8 << 20), $"{what}: {allocated} bytes allocated");
        // The same bytes must fail the same way when read from disk.
        File.WriteAllBytes(Path.Combine(dir, "x.skyreplay"), bytes);
        Assert.Throws<ReplayException>(() => Replay.Load(Path.Combine(dir, "x.skyreplay")));
    }

    [Fact]
    public void A_damaged_frame_ends_the_replay_in_one_line()
    {
        // A key whose name's length is malformed.
        byte[] frames = [(byte)ReplayFrameParts.Keys, .. BitConverter.GetBytes(1f / 60), 1, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01];
        // Built outside the assertion, so the constructor has to accept the bytes; the failure
        // must come from Next.
        var reader = new ReplayFrameReader(frames, 1);
        Assert.Contains("damaged", Assert.Throws<ReplayException>(() => reader.Next()).Message);
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("fifo")]
    public async Task A_bad_best_replay_is_set_aside_and_the_next_finished_run_takes_its_place(string what)
    {
        var library = new ReplayLibrary(Path.Combine(dir, ReplayLibrary.FolderName));
        Directory.CreateDirectory(library.Folder);
        if (what == "fifo")
        {
            // Without mkfifo there is nothing to test, so this case returns early on other
            // systems.
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", library.BestPath);
            mkfifo.WaitForExit();
        }
        else
        {
            File.WriteAllBytes(library.BestPath, Crafted(w => { w.Write(1); w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }); }));
        }
        var run = new Replay
        {
            GameVersion = Product.Version, GameplayVersion = GameplayVersion.Current, DataHash = GameDataHash.EmptySet,
            Seed = 1, Scene = "Main", StartedAt = DateTime.UtcNow, Width = 540, Height = 960,
            Reached = 12, Finished = true, FrameCount = 0, Frames = [],
        };

        // Opening a FIFO that nobody writes to can block for good, so the call runs as a task and
        // loses to a ten-second delay instead of hanging the tests.
        var add = Task.Run(() => library.Add(run));
        Assert.Same(add, await Task.WhenAny(add, Task.Delay(TimeSpan.FromSeconds(10)))); // it waited on the best replay
        // WhenAny does not rethrow, so this await brings out an exception from Add.
        await add;

        Assert.Equal(12, Replay.Load(library.BestPath).Reached);
        // The bad file is renamed within the folder, not deleted, and exactly once.
        Assert.Single(Directory.GetFileSystemEntries(library.Folder, "best.unreadable-*.skyreplay"));
    }

    [Fact]
    public void A_headless_session_plays_its_first_finished_run_past_a_damaged_best_replay()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(data, ReplayLibrary.FolderName));
        File.WriteAllBytes(Path.Combine(data, ReplayLibrary.FolderName, ReplayLibrary.BestName),
            Crafted(w => { w.Write(1); w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }); }));

        Assert.Equal(0, CommandLine.Run(["--headless", "--autoplay", "--runs", "1", "--seed", "3", "--data-dir", data]));

        // Loading at all shows the damaged file was replaced, since the crafted one would throw.
        Assert.True(Replay.Load(Path.Combine(data, ReplayLibrary.FolderName, ReplayLibrary.BestName)).Finished);
        Assert.Empty(Directory.GetFiles(data, "crash-*"));
    }
}
