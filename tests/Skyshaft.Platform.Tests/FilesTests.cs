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
        Assert.Equal("/x/y", DataFolder.Resolve("/x/y"));
        var old = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/from/env");
            Assert.Equal("/from/env", DataFolder.Resolve(null));
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            Assert.EndsWith("Skyshaft", DataFolder.Resolve(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, old);
        }
    }
}
