/*
 * Lets the game play itself to the end without a window, takes away what was not yet safely on the
 * disk, and reads the data folder as the next start would. One test simulates the cut with a
 * PowerCutDisk handed to the session; the other copies a mounted ext4 image and mounts the copy,
 * so a real file system decides what lasted. The cut or copy comes after the session is disposed,
 * because what closing writes is part of what is checked. Both make a new GameHost on the folder
 * before reading the run history.
 */
using Skyshaft.Shell;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Tests;

/// <summary>A power cut right after the game closed cleanly keeps all it wrote: the save, the history, the analytics line, the run's replay.</summary>
public sealed class PowerCutTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-powercut-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Everything_a_finished_session_wrote_outlasts_a_power_cut()
    {
        // Made while the folder is still empty, as its constructor counts files already there as
        // lasting; everything found after the cut was therefore synced by the session.
        var disk = new PowerCutDisk(dir);
        long money;
        float best;
        using (var session = GameSession.Start(new RunOptions { DataDir = dir, Disk = disk, Seed = 3, Autoplay = true, Runs = 2, Headless = true }, null, null, false, null))
        {
            // The bound stops a run that never ends from hanging the test, and the assertion after
            // the loop tells a finished session from one that ran out of steps.
            for (var i = 0; i < 100_000 && !session.Autoplayer!.Finished; i++) session.Step(HeadlessRunner.FrameTime);
            Assert.True(session.Autoplayer!.Finished);
            money = Data.SaveData.saveData!.money;
            best = Data.SaveData.saveData.maxHeight;
        }

        // Puts every lasting file back to the bytes of its last sync and deletes the rest, so a
        // missing file sync or folder sync shows up in the reads below.
        disk.Cut();

        var files = new Platform.Files.DataFolder(dir);
        var saved = Data.SaveFiles.Read(files, Data.SaveFiles.FileName, out _, out _);
        Assert.Equal((money, best), (saved.money, saved.maxHeight));
        _ = new Platform.GameHost(new Platform.HostOptions { DataDirectory = dir }); // the next start, which reads the history afresh
        Assert.Equal(2, Data.RunHistory.Read(files).Count);
        // Two runs were asked for, so there must be two history entries, two analytics lines and
        // two run replays.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Length);
        var replays = Path.Combine(dir, ReplayLibrary.FolderName);
        Assert.Equal(2, Directory.GetFiles(replays, "run-*").Length);
        // The best replay and the save must agree exactly on the height, which shows that the two
        // files lasted as a matching pair.
        Assert.Equal(best, Replay.Load(Path.Combine(replays, ReplayLibrary.BestName)).Reached);
        // A temporary file here would mean a write whose rename was never made or did not last.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }
}

/// <summary>
/// The same on a real file system: the data folder on a loop-mounted ext4 image, copied the moment
/// the session closed (what a power cut would leave: ext4 writes back on its own only every few
/// seconds), then mounted and read. Needs Linux, root and loop devices; skipped elsewhere.
/// </summary>
public sealed class LoopImagePowerCutTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-loopimage-").FullName;
    /// <summary>
    /// Mount points still in use; they must be released before the folder can be deleted, also when
    /// a test fails halfway.
    /// </summary>
    private readonly List<string> mounted = [];

    public void Dispose()
    {
        // Calls umount directly, because Unmount would change the list during the loop and could
        // throw before the folder is deleted.
        foreach (var point in mounted) Command("umount", point);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Gives true only for exit code 0. A program that is not installed gives false rather than an
    /// exception, so callers can skip the test.
    /// </summary>
    private static bool Command(string program, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no such program
        }
    }

    private bool Mount(string image, string at)
    {
        Directory.CreateDirectory(at);
        if (!Command("mount", "-o", "loop", image, at)) return false;
        // Noted only after the mount succeeded, so Dispose never tries to release one that was not
        // made.
        mounted.Add(at);
        return true;
    }

    private void Unmount(string at)
    {
        Assert.True(Command("umount", at));
        mounted.Remove(at);
    }

    [SkippableFact]
    public void A_copy_of_the_disk_taken_right_after_a_clean_exit_holds_the_run()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "needs Linux and root to mount a disk image");
        var image = Path.Combine(dir, "disk.img");
        // 32 << 20 is 33,554,432 bytes, or 32 MiB; setting the length sizes the image without
        // writing its contents.
        using (var f = File.Create(image)) f.SetLength(32 << 20);
        Skip.IfNot(Command("mkfs.ext4", "-q", "-F", image), "mkfs.ext4 is not there");
        var live = Path.Combine(dir, "live");
        Skip.IfNot(Mount(image, live), "this machine cannot mount a loop device");

        using (var session = GameSession.Start(new RunOptions { DataDir = live, Seed = 3, Autoplay = true, Runs = 1, Headless = true }, null, null, false, null))
        {
            for (var i = 0; i < 100_000 && !session.Autoplayer!.Finished; i++) session.Step(HeadlessRunner.FrameTime);
        }
        var copy = Path.Combine(dir, "copy.img");
        // The copy must come before the unmount, which would write everything still in memory to
        // the image and so hide a missing sync.
        File.Copy(image, copy);
        Unmount(live);

        var after = Path.Combine(dir, "after");
        // A failure is asserted and not skipped here, since the first mount has already shown that
        // this machine can do it.
        Assert.True(Mount(copy, after));
        var files = new Platform.Files.DataFolder(after);
        Assert.True(Data.SaveFiles.Read(files, Data.SaveFiles.FileName, out _, out _).maxHeight > 0);
        Assert.Single(File.ReadAllLines(Path.Combine(after, "analytics.jsonl")));
        _ = new Platform.GameHost(new Platform.HostOptions { DataDirectory = after }); // the next start, which reads the history afresh
        Assert.Single(Data.RunHistory.Read(files));
        Assert.True(Replay.Load(Assert.Single(Directory.GetFiles(Path.Combine(after, ReplayLibrary.FolderName), "run-*"))).Finished);
        Assert.Empty(Directory.GetFiles(after, "*.tmp", SearchOption.AllDirectories));
        Unmount(after);
    }
}
