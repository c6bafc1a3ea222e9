/*
 * Checks the lowest system version that native libraries ask for, as NativeMinimum works it out,
 * from three sides. The natives a system's archive ships are compared with the README's line, real
 * Linux libraries are compared with objdump's listing, and made-up files are compared with known
 * answers. MachO and Universal build those made-up Mac files in memory, and the tests write them
 * to a temporary folder for NativeMinimum.Of to scan. xUnit makes a new instance for each case, so
 * every case starts with an empty folder, which Dispose removes.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Skyshaft.Shell.Startup;

namespace Skyshaft.Pack.Tests;

public sealed class NativeMinimumTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("natives-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Systems => new(Packer.AllRids);

    /// <summary>The README's list is what the packer checks each archive's files against; here it is checked without packing.</summary>
    [Theory]
    [MemberData(nameof(Systems))]
    public void The_README_states_the_minimum_the_shipped_natives_need(string rid)
    {
        // This reads the project.assets.json that a restore of the desktop project writes, so the
        // restore must come first. The runtime's own natives are counted only where their packs
        // lie in the packages folder.
        var natives = ShippedNatives.For(rid, out _);
        Assert.NotEmpty(natives);
        var need = NativeMinimum.Of(natives, rid);
        // A null need is accepted for Windows only, and Describe then gets a null version.
        if (!rid.StartsWith("win", StringComparison.Ordinal)) Assert.NotNull(need);
        // The README is searched line by line, so the whole line must equal this text, dash
        // included.
        var line = "- " + NativeMinimum.Describe(rid, need?.Version);
        Assert.Contains(line, File.ReadAllLines(Path.Combine(RepoFiles.Root, "README.md")));
        Assert.Contains("<string>@MINIMUM_MACOS@</string>", File.ReadAllText(RepoFiles.Packaging("macos", "Info.plist")), StringComparison.Ordinal);
    }

    /// <summary>The glibc reader against binutils' own reading of the same files: the running runtime's libraries.</summary>
    [SkippableFact]
    public void Each_library_needs_the_newest_glibc_that_objdump_lists()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Processes.OnPath("objdump"), "needs Linux and binutils' objdump");
        var libraries = Directory.GetFiles(RuntimeEnvironment.GetRuntimeDirectory(), "*.so");
        Assert.NotEmpty(libraries);
        foreach (var library in libraries)
        {
            var dump = Processes.Run("objdump", ["-T", library]);
            // Versions are compared as numbers, since as text "2.4" would sort above "2.34". Names
            // without digits, such as GLIBC_PRIVATE, don't match. With no match at all the result
            // is null, and GlibcNeeded must then give null too.
            var newest = System.Text.RegularExpressions.Regex.Matches(dump.Output, @"GLIBC_(\d+\.\d+(?:\.\d+)?)")
                .Select(m => Version.Parse(m.Groups[1].Value)).DefaultIfEmpty().Max();
            Assert.True(newest == NativeMinimum.GlibcNeeded(File.ReadAllBytes(library)), $"{Path.GetFileName(library)}: objdump says {newest}");
        }
    }

    /// <summary>A Mach-O file of one architecture with the given load commands (each a command number and its words after the size).</summary>
    private static byte[] MachO(params (uint Command, uint[] Words)[] commands)
    {
        var body = new List<byte>();
        foreach (var (command, words) in commands)
        {
            // A load command's size counts its own number and size field: four words give 8 + 16 =
            // 24 bytes.
            var size = 8 + words.Length * 4;
            body.AddRange(BitConverter.GetBytes(command));
            body.AddRange(BitConverter.GetBytes((uint)size));
            foreach (var w in words) body.AddRange(BitConverter.GetBytes(w));
        }
        // A 64-bit Mach-O header is 32 bytes: the magic number first, the count of commands at 16
        // and their total size at 20. The fields left at zero are not needed by these tests.
        var header = new byte[32];
        BinaryPrimitives.WriteUInt32LittleEndian(header, 0xFEEDFACF);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), (uint)commands.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(20), (uint)body.Count);
        return [.. header, .. body];
    }

    /// <summary>
    /// A build version's words are platform (1 is macOS, 2 is iOS), minimum, SDK and tool count.
    /// The older command has just minimum and SDK.
    /// </summary>
    private const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;
    /// <summary>
    /// Minor and patch get one byte each, so they must stay below 256: 10.15.4 becomes 0x0A0F04.
    /// </summary>
    private static uint Packed(int major, int minor, int patch = 0) => (uint)((major << 16) | (minor << 8) | patch);

    /// <summary>
    /// Joins slices into one universal file. Unlike the slices, its header is big-endian: 8 bytes,
    /// then a 20-byte entry for each slice, with the slice's offset at 8 and its size at 12.
    /// </summary>
    private static byte[] Universal(params byte[][] slices)
    {
        var header = new List<byte>(new byte[8 + 20 * slices.Length]);
        var bytes = header.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 0xCAFEBABE);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)slices.Length);
        var body = new List<byte>();
        for (var i = 0; i < slices.Length; i++)
        {
            // Offsets count from the start of the whole file. Two slices of 56 bytes follow a
            // header of 8 + 40 = 48, so they start at 48 and 104.
            var offset = bytes.Length + body.Count;
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8 + i * 20 + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8 + i * 20 + 12), (uint)slices[i].Length);
            body.AddRange(slices[i]);
        }
        return [.. bytes, .. body];
    }

    /// <summary>
    /// The expected text has three parts because the patch is kept even when it is zero; null means
    /// that the file states no macOS minimum.
    /// </summary>
    public static TheoryData<string, byte[], string?> MacFiles => new()
    {
        { "a build version for macOS", MachO((BuildVersion, [1, Packed(15, 0), Packed(15, 2), 0])), "15.0.0" },
        { "a build version for iOS only", MachO((BuildVersion, [2, Packed(17, 0), Packed(17, 0), 0])), null },
        { "the older command", MachO((VersionMinMacOS, [Packed(10, 15, 4), Packed(11, 0)])), "10.15.4" },
        { "both: the build version counts", MachO((VersionMinMacOS, [Packed(10, 13), 0]), (BuildVersion, [1, Packed(12, 3), 0, 0])), "12.3.0" },
        { "universal: the newest slice", Universal(MachO((BuildVersion, [1, Packed(11, 0), 0, 0])), MachO((BuildVersion, [1, Packed(14, 1), 0, 0]))), "14.1.0" },
        { "not a Mach-O file", "PNG and more bytes here"u8.ToArray(), null },
    };

    [Theory]
    [MemberData(nameof(MacFiles))]
    public void Mac_files_need_the_minimum_their_load_commands_give(string file, byte[] bytes, string? needs)
    {
        File.WriteAllBytes(Path.Combine(folder, "lib.dylib"), bytes);
        Assert.True(needs == NativeMinimum.Of(folder, "osx-arm64")?.Version.ToString(), file);
    }

    [SkippableFact]
    public void Files_cut_short_or_of_other_kinds_need_nothing_and_the_newest_need_names_its_file()
    {
        // Where the runtime's libraries have another ending than .so, this is null and the test is
        // skipped.
        var runtime = Directory.GetFiles(RuntimeEnvironment.GetRuntimeDirectory(), "*.so").Select(File.ReadAllBytes).FirstOrDefault();
        Skip.If(runtime == null, "needs a Linux runtime to cut");
        File.WriteAllBytes(Path.Combine(folder, "cut.so"), runtime[..200]);
        File.WriteAllBytes(Path.Combine(folder, "empty.so"), []);
        File.WriteAllText(Path.Combine(folder, "art.json"), "{}");
        // This would ask for 26.0 if it were read, so the null below also shows that a Linux scan
        // passes over Mac files.
        File.WriteAllBytes(Path.Combine(folder, "mac.dylib"), MachO((BuildVersion, [1, Packed(26, 0), 0, 0])));
        Assert.Null(NativeMinimum.Of(folder, "linux-x64"));

        // Added only after the null check, in the same folder, so the need found now can come from
        // this file alone.
        File.WriteAllBytes(Path.Combine(folder, "whole.so"), runtime);
        var need = NativeMinimum.Of(folder, "linux-x64");
        Assert.Equal("whole.so", need?.File);
        Assert.Equal(NativeMinimum.GlibcNeeded(runtime), need?.Version);
    }
}
