using Skyshaft.Platform.Files;

namespace Skyshaft.Platform.Tests;

public class FilesTests
{
    private static DataFolder NewFolder() => new(Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N")));

    [Fact]
    public void Atomic_write_replaces_the_whole_file_and_leaves_no_temporary_behind()
    {
        var folder = NewFolder();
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
        folder.BeginScratch();
        var scratch = folder.Root;
        Assert.NotEqual(folder.Home, scratch);
        Assert.False(folder.Exists("/saveData.dix"));
        folder.WriteAtomic("/saveData.dix", [9]);
        folder.AppendText("/analytics.jsonl", "{}\n");
        Assert.Equal([9], folder.ReadAllBytes("/saveData.dix"));
        Assert.Throws<InvalidOperationException>(folder.BeginScratch);

        folder.EndScratch();
        Assert.Equal(folder.Home, folder.Root);
        Assert.False(Directory.Exists(scratch));
        Assert.Equal([1, 2, 3], folder.ReadAllBytes("/saveData.dix"));
        Assert.False(folder.Exists("/analytics.jsonl"));
    }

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
            Environment.SetEnvironmentVariable(app.DataFolderVariable, null);
            Assert.EndsWith("FolderTest", DataFolder.Resolve(null, app));
        }
        finally
        {
            Environment.SetEnvironmentVariable(app.DataFolderVariable, null);
        }
    }
}
