/*
 * Packs a small staged folder as a zip and as a gzipped tar, and checks that the result depends on
 * the files' names and contents, not on their times or modes on disk. Folder lays out the files,
 * Write picks the packer by extension, and each test runs once per kind. The second test reads the
 * archive back into one common list of name, time and mode, so both formats face the same
 * assertions.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Skyshaft.Pack.Tests;

public sealed class ArchiveTests : IDisposable
{
    /// <summary>
    /// Zip stores times in steps of two seconds, so a time with even seconds comes back exactly.
    /// </summary>
    private static readonly DateTimeOffset Commit = new(2026, 12, 24, 19, 30, 0, TimeSpan.Zero);
    private readonly string root = Directory.CreateTempSubdirectory("archive-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Folder()
    {
        var folder = Path.Combine(root, "stage");
        // The names are deliberately not in path order, b.png before a.png for instance, so sorted
        // entries must come from the packer.
        foreach (var (name, text) in new[] { ("skyshaft", "program"), ("libSDL3.so", "library"), ("install-desktop-entry.sh", "script"), ("assets/b.png", "b"), ("assets/a.png", "a"), ("README.txt", "readme") })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
            File.WriteAllText(Path.Combine(folder, name), text);
        }
        return folder;
    }

    public static TheoryData<string> Kinds => new() { ".zip", ".tar.gz" };

    private static void Write(string kind, string folder, string archive)
    {
        if (kind == ".zip") Archive.WriteZip(folder, "top", archive, Commit);
        else Archive.WriteTarGz(folder, "top", archive, Commit);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_same_files_pack_the_same_bytes_whenever_they_were_copied(string kind)
    {
        var folder = Folder();
        var first = Path.Combine(root, "first" + kind);
        Write(kind, folder, first);
        // Copied again later, as a fresh publish does: new times and, here, other modes.
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            // Any file time or mode copied from disk into the archive would now make the two
            // differ.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-3));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        var second = Path.Combine(root, "second" + kind);
        Write(kind, folder, second);
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Entries_come_in_path_order_with_the_commits_time_and_programs_runnable(string kind)
    {
        var archive = Path.Combine(root, "a" + kind);
        Write(kind, Folder(), archive);
        var entries = new List<(string Name, DateTimeOffset Time, UnixFileMode Mode)>();
        if (kind == ".zip")
        {
            // The upper 16 bits of a zip entry's external attributes hold the Unix mode. Masking
            // with 0xFFF keeps the permission bits and drops the file type.
            using var zip = ZipFile.OpenRead(archive);
            // A zip entry's time is a wall-clock time with no zone: the commit's in UTC.
            entries.AddRange(zip.Entries.Select(e => (e.FullName, new DateTimeOffset(e.LastWriteTime.DateTime, TimeSpan.Zero), (UnixFileMode)((e.ExternalAttributes >> 16) & 0xFFF))));
        }
        else
        {
            using var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress));
            while (tar.GetNextEntry() is { } e) entries.Add((e.Name, e.ModificationTime, e.Mode));
        }

        // The order is ordinal: the capital R of README.txt sorts before the small a of assets.
        Assert.Equal(["top/README.txt", "top/assets/a.png", "top/assets/b.png", "top/install-desktop-entry.sh", "top/libSDL3.so", "top/skyshaft"], entries.Select(e => e.Name));
        Assert.All(entries, e => Assert.Equal(Commit, e.Time));
        // This is mode 755. The staged files were written without execute permission, so the
        // packer has to supply it; the remaining entries must be 644.
        var runnable = entries.Where(e => e.Mode == (UnixFileMode)0b111_101_101).Select(e => e.Name);
        Assert.Equal(["top/install-desktop-entry.sh", "top/libSDL3.so", "top/skyshaft"], runnable);
        Assert.All(entries.Where(e => !runnable.Contains(e.Name)), e => Assert.Equal((UnixFileMode)0b110_100_100, e.Mode));
    }
}
