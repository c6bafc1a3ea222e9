/*
 * Checks that queued file writes keep their order, report back on the asking thread and hold up
 * folder operations that depend on them. The theories run the queue both with background writing
 * and without it. A test adds write actions with optional done and failed callbacks, then calls
 * Drain, which waits for the writes and delivers the callbacks still due.
 */
using Skyshaft.Platform.Files;

namespace Skyshaft.Platform.Tests;

public class WriteQueueTests
{
    private static string NewRoot() => Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writes_run_in_the_order_asked_and_are_called_back_in_it_on_the_asking_thread(bool background)
    {
        var queue = new WriteQueue(background);
        // Write actions may run on another thread, so this list is locked. The list of callbacks
        // needs no lock, because they have to arrive on this thread.
        var written = new List<int>();
        var heard = new List<string>();
        var caller = Environment.CurrentManagedThreadId;
        // A slow first write may not be overtaken by the quick ones behind it.
        queue.Add(() => { Thread.Sleep(50); lock (written) written.Add(1); }, done: () => heard.Add($"1 on {Environment.CurrentManagedThreadId}"));
        for (var i = 2; i <= 5; i++)
        {
            var n = i;
            queue.Add(() => { lock (written) written.Add(n); }, done: () => heard.Add($"{n} on {Environment.CurrentManagedThreadId}"));
        }
        if (background) Assert.Empty(heard); // only a frame's delivery calls back

        Assert.True(queue.Drain());
        Assert.Equal([1, 2, 3, 4, 5], written);
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"{n} on {caller}"), heard);
    }

    /// <summary>
    /// A file error ends only its own write: failed is called in place of done, and the exception
    /// leaves neither Add nor Drain in either mode.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_write_is_reported_to_its_own_callback_and_the_writes_after_it_still_run(bool background)
    {
        var queue = new WriteQueue(background);
        var heard = new List<string>();
        queue.Add(() => throw new IOException("No space left on device", 28), done: () => heard.Add("done 1"), failed: e => heard.Add($"failed 1: {e.Message}"));
        queue.Add(() => throw new UnauthorizedAccessException("denied"), failed: e => heard.Add($"failed 2: {e.Message}"));
        queue.Add(() => { }, done: () => heard.Add("done 3"));
        queue.Drain();

        Assert.Equal(["failed 1: No space left on device", "failed 2: denied", "done 3"], heard);
    }

    /// <summary>
    /// An exception that is no I/O or access error bypasses failed and reaches the caller: from
    /// Drain in background mode, from Add itself otherwise.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_that_is_no_file_problem_comes_out_on_the_asking_thread(bool background)
    {
        var queue = new WriteQueue(background);
        var failedHeard = false;
        void Ask() => queue.Add(() => throw new InvalidOperationException("a bug"), failed: _ => failedHeard = true);

        if (background)
        {
            Ask();
            Assert.Equal("a bug", Assert.Throws<InvalidOperationException>(() => queue.Drain()).Message);
        }
        else
        {
            Assert.Equal("a bug", Assert.Throws<InvalidOperationException>(Ask).Message);
        }
        Assert.False(failedHeard);
    }

    [Fact]
    public void The_folder_s_reads_and_other_changes_wait_for_the_writes_queued_before_them()
    {
        var folder = new DataFolder(NewRoot(), backgroundWrites: true);
        // The sleep keeps the write unfinished when Exists is called, so true shows that Exists
        // waited. The action uses the folder itself, so WriteAtomic must not wait for the queue it
        // is running in.
        folder.Writes.Add(() => { Thread.Sleep(100); folder.WriteAtomic("/saveData.dix", [1, 2, 3]); });
        Assert.True(folder.Exists("/saveData.dix"));
        Assert.Equal([1, 2, 3], folder.ReadAllBytes("/saveData.dix"));

        folder.Writes.Add(() => { Thread.Sleep(100); folder.WriteAtomic("/saveData.dix", [4]); });
        // Without a wait the rename would move the old bytes, and the late write would then create
        // the first name again.
        folder.Rename("/saveData.dix", "/saveData.backup1.dix");
        Assert.Equal([4], folder.ReadAllBytes("/saveData.backup1.dix"));
        Assert.False(folder.Exists("/saveData.dix"));
    }

    [Fact]
    public void Writes_queued_before_a_scratch_folder_begins_go_to_the_player_s_folder()
    {
        var folder = new DataFolder(NewRoot(), backgroundWrites: true);
        // The actions name only a path, so both switches of folder have to wait for pending
        // writes: otherwise 7 could land in the scratch folder or 8 in the player's.
        folder.Writes.Add(() => { Thread.Sleep(100); folder.WriteAtomic("/saveData.dix", [7]); });
        folder.BeginScratch();
        folder.Writes.Add(() => folder.WriteAtomic("/saveData.dix", [8]));
        folder.EndScratch();

        Assert.Equal([7], File.ReadAllBytes(Path.Combine(folder.Home, "saveData.dix")));
    }

    [Fact]
    public void Drain_waits_for_every_write_even_slow_ones()
    {
        var folder = new DataFolder(NewRoot(), backgroundWrites: true);
        // A gate kept shut so that all three writes still count as queued; one Set releases them
        // together. The time limit on the wait keeps a failing test from hanging.
        using var disk = new ManualResetEventSlim();
        var done = 0;
        for (var i = 0; i < 3; i++)
        {
            var name = $"/run{i}.dat";
            folder.Writes.Add(() => { disk.Wait(TimeSpan.FromSeconds(10)); folder.WriteAtomic(name, [1]); }, done: () => done++);
        }
        Assert.Equal(3, folder.Writes.Queued);

        // Opened from another thread, because Drain blocks this one.
        _ = Task.Delay(100).ContinueWith(_ => disk.Set(), TaskScheduler.Default);
        Assert.True(folder.Writes.Drain());
        Assert.Equal(3, done);
        Assert.Equal(0, folder.Writes.Queued);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(File.Exists(Path.Combine(folder.Root, $"run{i}.dat"))));
    }
}
