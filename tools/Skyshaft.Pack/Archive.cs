using System.Formats.Tar;
using System.IO.Compression;

namespace Skyshaft.Pack;

/// <summary>
/// Zip and tar.gz archives of a folder, under one top folder, made the same byte for byte from the
/// same files: entries in ordinal order of their paths, every entry stamped with one given time
/// (the commit's) rather than when its file was copied, and file modes set here rather than read.
/// Programs, shared libraries and scripts are marked executable whatever the packing machine's
/// file modes, so the archives unpack ready to run on Linux and macOS.
/// </summary>
internal static class Archive
{
    private const UnixFileMode Runnable = (UnixFileMode)0b111_101_101; // rwxr-xr-x
    private const UnixFileMode Plain = (UnixFileMode)0b110_100_100;    // rw-r--r--

    public static bool IsRunnable(string relativePath)
    {
        var name = Path.GetFileName(relativePath);
        return name is Packer.Program or "createdump" || name.EndsWith(".so", StringComparison.Ordinal) ||
            name.EndsWith(".dylib", StringComparison.Ordinal) || name.EndsWith(".sh", StringComparison.Ordinal);
    }

    private static IEnumerable<(string Full, string Entry)> Files(string folder, string top) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => (f, top + "/" + Path.GetRelativePath(folder, f).Replace('\\', '/')))
            .OrderBy(f => f.Item2, StringComparer.Ordinal);

    public static void WriteZip(string folder, string top, string archive, DateTimeOffset stamp)
    {
        if (File.Exists(archive)) File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var (full, entry) in Files(folder, top))
        {
            var e = zip.CreateEntry(entry, CompressionLevel.SmallestSize);
            e.LastWriteTime = stamp;
            var mode = IsRunnable(entry) ? Runnable : Plain;
            e.ExternalAttributes = (int)((0x8000u | (uint)mode) << 16); // a regular file with these Unix permissions
            using var to = e.Open();
            using var from = File.OpenRead(full);
            from.CopyTo(to);
        }
    }

    /// <summary>A ustar archive: its headers hold only the modification time, where pax ones add when it was made.</summary>
    public static void WriteTarGz(string folder, string top, string archive, DateTimeOffset stamp)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Ustar);
        foreach (var (full, entry) in Files(folder, top))
        {
            var e = new UstarTarEntry(TarEntryType.RegularFile, entry)
            {
                Mode = IsRunnable(entry) ? Runnable : Plain,
                ModificationTime = stamp,
            };
            using var data = File.OpenRead(full);
            e.DataStream = data;
            tar.WriteEntry(e);
        }
    }
}
