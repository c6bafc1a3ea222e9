using System.Formats.Tar;
using System.IO.Compression;

namespace Skyshaft.Pack;

/// <summary>
/// Zip and tar.gz archives of a folder, under one top folder, in a fixed order. Programs, shared
/// libraries and scripts are marked executable whatever the packing machine's file modes, so
/// the archives unpack ready to run on Linux and macOS.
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

    public static void WriteZip(string folder, string top, string archive)
    {
        if (File.Exists(archive)) File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var (full, entry) in Files(folder, top))
        {
            var e = zip.CreateEntryFromFile(full, entry, CompressionLevel.SmallestSize);
            var mode = IsRunnable(entry) ? Runnable : Plain;
            e.ExternalAttributes = (int)((0x8000u | (uint)mode) << 16); // a regular file with these Unix permissions
        }
    }

    public static void WriteTarGz(string folder, string top, string archive)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var (full, entry) in Files(folder, top))
        {
            var e = new PaxTarEntry(TarEntryType.RegularFile, entry)
            {
                Mode = IsRunnable(entry) ? Runnable : Plain,
                ModificationTime = File.GetLastWriteTimeUtc(full),
            };
            using var data = File.OpenRead(full);
            e.DataStream = data;
            tar.WriteEntry(e);
        }
    }
}
