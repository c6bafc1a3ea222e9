using System.Buffers.Binary;
using System.Text;

namespace Skyshaft.Shell.Startup;

/// <summary>
/// The oldest system a folder of native programs and libraries runs on, read from the files
/// themselves: on Linux the newest glibc symbol version any of them needs (an ELF file's
/// version needs), on macOS the newest minimum macOS any of them was built for (a Mach-O file's
/// build version). Windows libraries state nothing useful (every one says Windows Vista), so
/// there the floor is the .NET runtime's own.
/// The packer states it in each archive; a game whose window library will not load says it.
/// </summary>
internal static class NativeMinimum
{
    /// <summary>
    /// The runtime setting (in the program's runtimeconfig.json) under which the packer states the
    /// minimum it read, so the game can say it even when the library that needs the most is gone.
    /// </summary>
    public const string StatedSetting = "Skyshaft.MinimumSystem";

    /// <summary>.NET 10's oldest supported Windows; the game's own libraries ask for less.</summary>
    public static readonly Version Windows = new(10, 0);

    /// <summary>The glibc of each Ubuntu LTS and Debian release, for the README's words.</summary>
    private static readonly (Version Glibc, string Release)[] Ubuntu = [(new(2, 27), "18.04"), (new(2, 31), "20.04"), (new(2, 35), "22.04"), (new(2, 39), "24.04")];
    private static readonly (Version Glibc, string Release)[] Debian = [(new(2, 28), "10"), (new(2, 31), "11"), (new(2, 36), "12"), (new(2, 41), "13")];

    /// <summary>What a system's files need: the version, and the file that needs it (the first, in path order, of those that need the most).</summary>
    public sealed record Need(Version Version, string File);

    /// <summary>
    /// The newest need among the folder's files for the system (null when none states one), with the file behind it.
    /// A build's folder (not a published one) keeps the natives of every system under runtimes/:
    /// only this system's count.
    /// </summary>
    public static Need? Of(string folder, string rid)
    {
        var runtimes = Path.Combine(folder, "runtimes") + Path.DirectorySeparatorChar;
        string[] own = [Path.Combine(runtimes, rid) + Path.DirectorySeparatorChar, Path.Combine(runtimes, rid.Split('-')[0]) + Path.DirectorySeparatorChar];
        return Of(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(runtimes, StringComparison.Ordinal) || own.Any(o => f.StartsWith(o, StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal), rid, folder);
    }

    /// <summary>The newest need among the files, named relative to <paramref name="folder"/> (else by their own names).</summary>
    public static Need? Of(IEnumerable<string> paths, string rid, string? folder = null)
    {
        Need? newest = null;
        foreach (var path in paths)
        {
            var version = ReadNeed(path, rid);
            if (version != null && (newest == null || version > newest.Version))
                newest = new Need(version, folder != null ? Path.GetRelativePath(folder, path).Replace('\\', '/') : Path.GetFileName(path));
        }
        return newest;
    }

    /// <summary>What one file needs; a file that is no program or library of the system, or one cut short, needs nothing.</summary>
    private static Version? ReadNeed(string path, string rid)
    {
        var linux = rid.StartsWith("linux", StringComparison.Ordinal);
        if (!linux && !rid.StartsWith("osx", StringComparison.Ordinal)) return null;
        try
        {
            // Only the files that start like one are read whole (not the pictures and sounds).
            Span<byte> start = stackalloc byte[4];
            using (var stream = File.OpenRead(path))
            {
                if (stream.ReadAtLeast(start, 4, throwOnEndOfStream: false) < 4) return null;
            }
            var magic = BinaryPrimitives.ReadUInt32BigEndian(start);
            if (linux ? magic != 0x7F454C46 : magic is not (0xCFFAEDFE or 0xCAFEBABE)) return null;
            var file = File.ReadAllBytes(path);
            return linux ? GlibcNeeded(file) : MacOSNeeded(file);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The oldest system in words, for Info.plist's reader, the READMEs and the game's own message.</summary>
    /// <param name="need">What the files read need; for Windows, nothing (see <see cref="Windows"/>).</param>
    public static string Describe(string rid, Version? need) => rid switch
    {
        "linux-x64" when need != null => $"64-bit Linux with glibc {need.ToString(2)} or newer{Distributions(need)}",
        "win-x64" => $"64-bit Windows {Windows.Major} or newer",
        "osx-x64" when need != null => $"macOS {need.ToString(2)} or newer on an Intel Mac",
        "osx-arm64" when need != null => $"macOS {need.ToString(2)} or newer on a Mac with Apple silicon",
        _ => throw new ArgumentException($"no minimum for the system {rid}", nameof(rid)),
    };

    /// <summary>" (Ubuntu 22.04, Debian 12 or newer)": the first releases that have at least that glibc.</summary>
    private static string Distributions(Version glibc)
    {
        var names = new List<string>();
        foreach (var (name, releases) in new[] { ("Ubuntu", Ubuntu), ("Debian", Debian) })
        {
            var first = Array.Find(releases, r => r.Glibc >= glibc);
            if (first.Release != null) names.Add($"{name} {first.Release}");
        }
        return names.Count > 0 ? $" ({string.Join(", ", names)} or newer)" : "";
    }

    /// <summary>
    /// The newest "GLIBC_x.y" among the version needs of a 64-bit little-endian ELF file (its
    /// SHT_GNU_verneed section); null for any other file, or one that needs no versioned glibc.
    /// </summary>
    public static Version? GlibcNeeded(ReadOnlySpan<byte> elf)
    {
        const uint VersionNeeds = 0x6ffffffe; // SHT_GNU_verneed
        if (elf.Length < 64 || !elf[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || elf[4] != 2 || elf[5] != 1) return null;
        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        Version? newest = null;
        for (var i = 0; i < sectionCount; i++)
        {
            var header = elf.Slice(checked((int)(sectionTable + i * sectionSize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != VersionNeeds) continue;
            var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var count = BinaryPrimitives.ReadUInt32LittleEndian(header[0x2C..]); // sh_info: how many files are needed
            var strings = elf.Slice(checked((int)(sectionTable + link * sectionSize)), 64);
            var stringsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            // Elf64_Verneed { vn_version, vn_cnt, vn_file, vn_aux, vn_next } then its Elf64_Vernaux
            // { vna_hash, vna_flags, vna_other, vna_name, vna_next }.
            var need = offset;
            for (var n = 0; n < count; n++)
            {
                var auxCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[(need + 2)..]);
                var aux = need + (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[(need + 8)..]);
                for (var a = 0; a < auxCount; a++)
                {
                    var name = CString(elf, stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[(aux + 8)..]));
                    if (name.StartsWith("GLIBC_", StringComparison.Ordinal) && Version.TryParse(name["GLIBC_".Length..], out var v) && (newest == null || v > newest)) newest = v;
                    aux += (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[(aux + 12)..]);
                }
                need += (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[(need + 12)..]);
            }
        }
        return newest;
    }

    /// <summary>
    /// The newest minimum macOS among the slices of a Mach-O file, thin or universal: the minos of
    /// LC_BUILD_VERSION for macOS, else LC_VERSION_MIN_MACOSX; null for any other file.
    /// </summary>
    public static Version? MacOSNeeded(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8) return null;
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == 0xCAFEBABE) // universal: big-endian table of slices
        {
            var slices = BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
            if (slices > 32) return null; // a Java class file shares the magic number
            Version? newest = null;
            for (var i = 0; i < slices; i++)
            {
                var entry = file.Slice(8 + i * 20, 20);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
                var size = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
                var v = ThinMacOSNeeded(file.Slice(offset, size));
                if (v != null && (newest == null || v > newest)) newest = v;
            }
            return newest;
        }
        return ThinMacOSNeeded(file);
    }

    private static Version? ThinMacOSNeeded(ReadOnlySpan<byte> macho)
    {
        const uint Magic64 = 0xFEEDFACF, BuildVersion = 0x32, VersionMinMacOS = 0x24, PlatformMacOS = 1;
        if (macho.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(macho) != Magic64) return null;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(macho[16..]);
        var at = 32;
        Version? found = null;
        for (var i = 0; i < commands; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(macho[at..]);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(macho[(at + 4)..]);
            if (command == BuildVersion && BinaryPrimitives.ReadUInt32LittleEndian(macho[(at + 8)..]) == PlatformMacOS)
                found = Nibbles(BinaryPrimitives.ReadUInt32LittleEndian(macho[(at + 12)..]));
            else if (command == VersionMinMacOS && found == null)
                found = Nibbles(BinaryPrimitives.ReadUInt32LittleEndian(macho[(at + 8)..]));
            at += size;
        }
        return found;
    }

    /// <summary>Mach-O's version encoding: X.Y.Z as xxxx.yy.zz in the bytes of a 32-bit number.</summary>
    private static Version Nibbles(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF), (int)(packed & 0xFF));

    private static string CString(ReadOnlySpan<byte> bytes, int at)
    {
        var end = bytes[at..].IndexOf((byte)0);
        return Encoding.ASCII.GetString(bytes.Slice(at, end));
    }
}
