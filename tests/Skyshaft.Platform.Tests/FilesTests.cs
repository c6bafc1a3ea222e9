/*
 * Exercises file handling on the real disk: the data folder's writes, scratch mode and clean-up,
 * bounded reads that take only plain files, and the lock that keeps a data folder to one holder.
 * Tests work in temporary folders of their own, since xUnit makes a new instance of the class for
 * each test and the folder names are unique. The two disposable classes delete their folder after
 * each test. Environment variables and the log sink belong to the whole process, so tests that
 * change them put them back in a finally block.
 */
using Skyshaft.Platform.Files;

namespace Skyshaft.Platform.Tests;

public class FilesTests
{
    private static DataFolder NewFolder() => new(Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N")));

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a career's scratch folder: nothing synced, the same files
    public void Atomic_write_replaces_the_whole_file_and_leaves_no_temporary_behind(bool scratchDisk)
    {
        var folder = scratchDisk
            ? new DataFolder(Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N")), disk: ScratchDisk.Instance)
            : NewFolder();
        // The longer file goes first, so that a write over it in place, without cutting it short,
        // would show as 997 old bytes after the new three.
        folder.WriteAtomic("/saveData.dix", new byte[1000]);
        folder.WriteAtomic("/saveData.dix", [1, 2, 3]);
        Assert.Equal([1, 2, 3], folder.ReadAllBytes("/saveData.dix"));
        Assert.Equal(["saveData.dix"], Directory.GetFiles(folder.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void Scratch_takes_every_write_and_leaves_the_home_folder_as_it_was()
    {
        var folder = NewFolder();
        folder.WriteAtomic("/saveData.dix", [1, 2, 3]);
        // From here Root points at a separate folder while Home keeps the old path. Names are
        // resolved against Root, which is why the save written a moment ago is no longer found.
        folder.BeginScratch();
        var scratch = folder.Root;
        Assert.NotEqual(folder.Home, scratch);
        Assert.False(folder.Exists("/saveData.dix"));
        folder.WriteAtomic("/saveData.dix", [9]);
        folder.AppendText("/analytics.jsonl", "{}\n");
        Assert.Equal([9], folder.ReadAllBytes("/saveData.dix"));
        // Scratch mode does not nest: a second begin before EndScratch throws, and the first
        // scratch folder stays in use.
        Assert.Throws<InvalidOperationException>(folder.BeginScratch);

        folder.EndScratch();
        Assert.Equal(folder.Home, folder.Root);
        Assert.False(Directory.Exists(scratch));
        Assert.Equal([1, 2, 3], folder.ReadAllBytes("/saveData.dix"));
        Assert.False(folder.Exists("/analytics.jsonl"));
    }

    /// <summary>
    /// A name may start with a slash, but must then be a single file name. A sub-folder, a parent
    /// step or nothing at all after the slash throws ArgumentException before any file is touched.
    /// </summary>
    [Theory]
    [InlineData("/../escape.dat")]
    [InlineData("/sub/dir.dat")]
    [InlineData("/")]
    [InlineData("..")]
    public void Names_that_would_leave_the_folder_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => NewFolder().PathOf(name));

    [Fact]
    public void The_folder_comes_from_the_option_then_the_environment()
    {
        var app = new AppIdentity("folder-test", "FolderTest", "FOLDER_TEST_DATA_DIR");
        Assert.Equal("/x/y", DataFolder.Resolve("/x/y", app));
        try
        {
            Environment.SetEnvironmentVariable(app.DataFolderVariable, "/from/env");
            Assert.Equal("/from/env", DataFolder.Resolve(null, app));
            // Setting a variable to null removes it, so with no option either, Resolve falls back
            // to a default path that ends in the app's folder name.
            Environment.SetEnvironmentVariable(app.DataFolderVariable, null);
            Assert.EndsWith("FolderTest", DataFolder.Resolve(null, app));
        }
        finally
        {
            Environment.SetEnvironmentVariable(app.DataFolderVariable, null);
        }
    }
}

public sealed class PlainFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PathOf(string name) => Path.Combine(dir, name);

    [Fact]
    public void A_plain_file_within_the_limit_reads_whole()
    {
        File.WriteAllBytes(PathOf("a"), [1, 2, 3]);
        // The limit is inclusive: three bytes pass a limit of 3. A link is followed and judged by
        // the file it leads to.
        Assert.Equal([1, 2, 3], PlainFile.Read(PathOf("a"), 3));
        File.CreateSymbolicLink(PathOf("link"), PathOf("a"));
        Assert.Equal([1, 2, 3], PlainFile.Read(PathOf("link"), 3));
    }

    /// <summary>
    /// Reading /dev/zero or /dev/urandom would never reach an end, and /dev/null reads as empty.
    /// Checking the message shows that the refusal is for the kind of file and not for its size.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "not a plain file")]
    [InlineData("/dev/urandom", "not a plain file")]
    [InlineData("/dev/null", "not a plain file")]
    public void A_link_to_a_device_is_refused_before_anything_is_read(string device, string why)
    {
        if (!File.Exists(device)) return; // no such device on this system
        File.CreateSymbolicLink(PathOf("save"), device);
        Assert.Contains(why, Assert.Throws<NotPlainFileException>(() => PlainFile.Read(PathOf("save"))).Message);
    }

    [Fact]
    public async Task A_fifo_is_refused_without_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", PathOf("pipe"))) await mkfifo.WaitForExitAsync();
        // Opening a FIFO for reading normally blocks until someone opens it for writing, and
        // nobody does here. The read therefore runs as a task against a ten second delay, so a
        // hang fails the test instead of stopping the run.
        var read = Task.Run(() => Assert.Throws<NotPlainFileException>(() => PlainFile.Read(PathOf("pipe"))));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        // WhenAny only tells which task ended first; awaiting the read brings out a failed
        // assertion inside it.
        await read;
    }

    [Fact]
    public async Task A_fifo_swapped_in_after_the_check_opens_at_once_and_is_refused()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", PathOf("pipe"))) await mkfifo.WaitForExitAsync();
        // Straight to the open, as if the FIFO took the file's place between the check and it.
        var open = Task.Run(() => Assert.Throws<NotPlainFileException>(() => PlainFile.OpenChecked(PathOf("pipe"))));
        // An ordinary blocking open would lose this race. OpenChecked has to return without a
        // writer and still find out for itself that it did not get a plain file.
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))));
        await open;
    }

    [Fact]
    public void A_folder_or_a_link_to_nowhere_is_no_plain_file()
    {
        Directory.CreateDirectory(PathOf("folder"));
        // A link that points to itself never resolves. It counts as not a plain file, unlike a
        // name that does not exist, which gives FileNotFoundException.
        File.CreateSymbolicLink(PathOf("loop"), PathOf("loop"));
        Assert.Contains("folder", Assert.Throws<NotPlainFileException>(() => PlainFile.Read(PathOf("folder"))).Message);
        Assert.Throws<NotPlainFileException>(() => PlainFile.Read(PathOf("loop")));
    }

    [Fact]
    public void The_tail_of_a_long_file_is_its_newest_bytes()
    {
        File.WriteAllBytes(PathOf("log"), [1, 2, 3, 4, 5]);
        // With five bytes and a limit of 3 the first two are dropped and cut is true. A limit
        // equal to the length returns everything with cut false.
        Assert.Equal([3, 4, 5], PlainFile.ReadTail(PathOf("log"), 3, out var cut));
        Assert.True(cut);
        Assert.Equal([1, 2, 3, 4, 5], PlainFile.ReadTail(PathOf("log"), 5, out cut));
        Assert.False(cut);
    }

    [Fact]
    public void A_file_past_the_limit_or_empty_is_refused_and_a_missing_one_is_not_found()
    {
        File.WriteAllBytes(PathOf("big"), new byte[11]);
        File.WriteAllBytes(PathOf("empty"), []);
        Assert.Contains("larger than 10", Assert.Throws<FileTooLargeException>(() => PlainFile.Read(PathOf("big"), 10)).Message);
        Assert.Contains("empty", Assert.Throws<NotPlainFileException>(() => PlainFile.Read(PathOf("empty"))).Message);
        Assert.Throws<FileNotFoundException>(() => PlainFile.Read(PathOf("none")));
    }

    [Fact]
    public void A_bounded_log_rolls_over_to_one_older_file()
    {
        var folder = new DataFolder(dir);
        for (var i = 0; i < 5; i++) folder.AppendBounded("/events.jsonl", "0123456789\n"u8, rollOverBytes: 25);

        Assert.Equal("0123456789\n", File.ReadAllText(PathOf("events.jsonl")));
        Assert.Equal("0123456789\n0123456789\n", File.ReadAllText(PathOf("events.1.jsonl")));
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void Temporary_files_of_processes_that_are_gone_are_swept_and_others_left()
    {
        var folder = new DataFolder(dir);
        // The temporary name carries the number of the process that wrote it, and the sweep goes
        // by that. This number is so high that no running process should have it.
        var dead = AtomicFile.TemporaryName("saveData.dix", int.MaxValue - 1);
        var mine = AtomicFile.TemporaryName("saveData.dix", Environment.ProcessId);
        foreach (var name in (string[])[dead, mine, ".hidden.tmp", "saveData.dix"]) File.WriteAllBytes(PathOf(name), [1]);

        Assert.Equal(1, folder.SweepLeftovers());

        // Directory.GetFiles promises no order, so the names are sorted ordinally, which does not
        // depend on the culture. The .hidden.tmp file stays because its name holds no process
        // number.
        Assert.Equal([".hidden.tmp", mine, "saveData.dix"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>The real disk, noting each call by the name it touched.</summary>
    private sealed class NotingDisk : Disk
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// Like the other overrides, this notes the call and then passes it to the real disk, so
        /// the list shows the order of calls while the files really change. Only the last part of
        /// the path is noted, to keep the random folder out of the expected text.
        /// </summary>
        public override void WriteSynced(string path, ReadOnlySpan<byte> bytes)
        {
            Calls.Add("write+sync " + Path.GetFileName(path));
            base.WriteSynced(path, bytes);
        }

        public override void Rename(string from, string to)
        {
            Calls.Add($"rename {Path.GetFileName(from)} {Path.GetFileName(to)}");
            base.Rename(from, to);
        }

        public override void SyncFolder(string folder)
        {
            Calls.Add("sync folder " + Path.GetFileName(folder));
            base.SyncFolder(folder);
        }

        public override void Append(string path, ReadOnlySpan<byte> bytes)
        {
            Calls.Add("append " + Path.GetFileName(path));
            base.Append(path, bytes);
        }

        public override void SyncFile(string path)
        {
            Calls.Add("sync " + Path.GetFileName(path));
            base.SyncFile(path);
        }
    }

    [Fact]
    public void Every_rename_is_followed_by_a_sync_of_its_folder_and_a_synced_append_is_synced()
    {
        var disk = new NotingDisk();
        var folder = new DataFolder(dir, disk: disk);
        // The name depends only on the file and the process, so the test can work out beforehand
        // which temporary file WriteAtomic will use.
        var temp = AtomicFile.TemporaryName("saveData.dix", Environment.ProcessId);
        var name = Path.GetFileName(dir);

        // The order is what makes the write atomic: the bytes reach the disk under the temporary
        // name before the rename, so the real name never stands for half-written data. Syncing the
        // folder afterwards makes the rename itself last.
        folder.WriteAtomic("/saveData.dix", [1]);
        folder.Rename("/saveData.dix", "/saveData.backup1.dix");
        folder.AppendBounded("/analytics.jsonl", "{}\n"u8, rollOverBytes: 1 << 20, sync: true);
        // The second append finds the file already there, so no folder sync follows it. The limit
        // of 1,048,576 bytes keeps a roll-over out of the list.
        folder.AppendBounded("/analytics.jsonl", "{}\n"u8, rollOverBytes: 1 << 20, sync: true);

        Assert.Equal(
        [
            $"write+sync {temp}", $"rename {temp} saveData.dix", $"sync folder {name}",
            "rename saveData.dix saveData.backup1.dix", $"sync folder {name}",
            "append analytics.jsonl", "sync analytics.jsonl", $"sync folder {name}", // a new file's name is synced too
            "append analytics.jsonl", "sync analytics.jsonl",
        ], disk.Calls);
        Assert.Equal([1], File.ReadAllBytes(PathOf("saveData.backup1.dix")));
    }

    [Fact]
    public void The_sweep_reaches_the_folders_the_game_writes_in()
    {
        var folder = new DataFolder(dir);
        Directory.CreateDirectory(PathOf("replays"));
        // The leftover lies one level down, in the replays sub-folder, and must be counted and
        // removed like one at the top.
        var dead = Path.Combine(PathOf("replays"), AtomicFile.TemporaryName("run-1.skyreplay", int.MaxValue - 1));
        File.WriteAllBytes(dead, [1]);

        Assert.Equal(1, folder.SweepLeftovers());
        Assert.False(File.Exists(dead));
    }

    [Fact]
    public void Scratch_folders_of_processes_that_are_gone_are_swept_and_this_ones_kept()
    {
        // An app of its own, so the sweep sees only this test's folders.
        var app = new AppIdentity("sweeptest" + Guid.NewGuid().ToString("N")[..8], "SweepTest", "SWEEP_TEST_DIR");
        var mine = DataFolder.NewScratchFolder(app);
        // Built by hand in the pattern the sweep looks for: app name, the word scratch, then a
        // process number that should belong to nobody. The file put inside means the sweep must
        // delete the folder with its contents.
        var dead = Path.Combine(Path.GetTempPath(), $"{app.Name}-scratch-{int.MaxValue - 1}-left");
        Directory.CreateDirectory(dead);
        File.WriteAllBytes(Path.Combine(dead, "saveData.dix"), [1]);
        try
        {
            Assert.Equal(1, new DataFolder(dir, app).SweepLeftovers());
            Assert.False(Directory.Exists(dead));
            Assert.True(Directory.Exists(mine));
        }
        finally
        {
            // Scratch folders lie directly in the system's temporary folder, outside dir, so
            // Dispose would not remove them.
            Directory.Delete(mine, true);
            if (Directory.Exists(dead)) Directory.Delete(dead, true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_hold_files_is_said_in_words()
    {
        File.WriteAllBytes(PathOf("file"), [1]);
        Assert.Equal("the data folder is a file", new DataFolder(PathOf("file")).Check());
        // When a parent in the path is a file, the message names that parent and not the full path
        // asked for.
        Assert.Equal($"the data folder's path runs through a file ({PathOf("file")})", new DataFolder(PathOf("file/data")).Check());
        var good = new DataFolder(PathOf("new/data"));
        // Null means the folder can be used. By then the missing parents exist too, and the
        // listing below shows that no trial file is left in the folder.
        Assert.Null(good.Check());
        Assert.Empty(Directory.GetFileSystemEntries(good.Root));

        // A file standing where the folder's own sub-folder goes.
        File.WriteAllBytes(Path.Combine(good.Root, "replays"), [1]);
        // The system's own message for this differs between platforms. Describe takes the
        // exception and the path and gives fixed words instead.
        var e = Assert.ThrowsAny<IOException>(() => Directory.CreateDirectory(Path.Combine(good.Root, "replays")));
        Assert.Equal("\"replays\" in the data folder is a file where a folder should be", good.Describe(e, Path.Combine(good.Root, "replays")));
    }
}

public sealed class DataFolderLockTests : IDisposable
{
    private static readonly AppIdentity App = new("locktest", "LockTest", "LOCK_TEST_DIR");
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void One_holder_at_a_time_and_a_leftover_lock_file_is_no_error()
    {
        var folder = Path.Combine(dir, "data");
        // A second Take is refused even within the same process, and asking HeldElsewhere does not
        // release the first lock.
        using (var first = DataFolderLock.Take(folder, App))
        {
            Assert.True(first.Held);
            Assert.True(DataFolderLock.HeldElsewhere(folder, App));
            var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(folder, App));
            Assert.Equal($"LockTest is already running with the data folder {folder}", e.Message);
        }
        // Disposing the lock frees it but leaves its file behind. The file's presence therefore
        // says nothing about whether the folder is in use; only a held lock does.
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName(App))));
        Assert.False(DataFolderLock.HeldElsewhere(folder, App));
        using var again = DataFolderLock.Take(folder, App);
        Assert.True(again.Held);
    }

    [Fact]
    public void A_folder_that_can_take_no_lock_file_plays_on_unlocked_and_says_why_in_words()
    {
        File.WriteAllBytes(Path.Combine(dir, "file"), [1]);
        var warnings = new List<string>();
        // The sink is static and shared with other code in the process, so it is swapped only
        // around the call and restored even if an assertion fails.
        var previousSink = Log.Sink;
        Log.Sink = (_, m) => warnings.Add(m);
        try
        {
            // A file stands where the folder should be, so no lock file can be made. Take does not
            // throw here, as it does for a folder in use, but returns a lock whose Held is false
            // and logs one warning.
            using var none = DataFolderLock.Take(Path.Combine(dir, "file"), App);
            Assert.False(none.Held);
        }
        finally
        {
            Log.Sink = previousSink;
        }
        var warning = Assert.Single(warnings);
        Assert.Contains("(the data folder is a file)", warning, StringComparison.Ordinal);
        Assert.DoesNotContain("already exists", warning, StringComparison.Ordinal);
    }
}
