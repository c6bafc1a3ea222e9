using System.Runtime.InteropServices;
using Skyshaft.Shell;
using Skyshaft.Shell.Crash;
using Skyshaft.Shell.Startup;

namespace Skyshaft.Tests;

/// <summary>A window library that will not load, as the runtime reports it: one line in words and a crash report, no stack trace.</summary>
public sealed class NativeLibraryFailureTests : IDisposable
{
    private const string Missing = "skyshaft-test-missing";
    private const string Broken = "skyshaft-test-broken";
    private readonly string data = Path.Combine(Path.GetTempPath(), "skyshaft-native-" + Guid.NewGuid().ToString("N"));
    private static string BrokenFile => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? Broken + ".dll" : OperatingSystem.IsMacOS() ? $"lib{Broken}.dylib" : $"lib{Broken}.so");

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        File.Delete(BrokenFile);
    }

    /// <summary>Loads a library by name as a binding's import does: probing the program's folder, then the system's.</summary>
    private static int Load(string name) =>
        (int)NativeLibrary.Load(name, typeof(NativeLibraryFailureTests).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories);

    private static int MissingCall() => Load(Missing);

    private static int BrokenCall() => Load(Broken);

    /// <summary>A window library whose type loads it when first used, as a binding does.</summary>
    private static class Binding
    {
        public static readonly int Loaded = MissingCall();
    }

    public static TheoryData<string, string, string> Failures => new()
    {
        { "a library that is not there", Missing, "it is in neither the game's folder nor the system's" },
        { "a file that is no library of this machine", "lib" + Broken + ".so", "invalid ELF header" },
        { "a binding's static constructor", Missing, "it is in neither the game's folder nor the system's" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void It_ends_with_one_line_naming_the_library_the_reason_and_the_minimum_system_and_a_report(string failure, string library, string reason)
    {
        File.WriteAllText(BrokenFile, new string('x', 4096)); // long enough to be read as a (bad) header
        Func<RunOptions, int> window = failure switch
        {
            "a library that is not there" => _ => MissingCall(),
            "a file that is no library of this machine" => _ => BrokenCall(),
            _ => _ => Binding.Loaded,
        };
        var error = new StringWriter();
        var was = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            code = CommandLine.Run(["--data-dir", data], window);
        }
        finally
        {
            Console.SetError(was);
        }

        var lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, code);
        var line = Assert.Single(lines);
        if (OperatingSystem.IsLinux()) Assert.StartsWith($"skyshaft: error: {library} could not be loaded (", line, StringComparison.Ordinal);
        if (OperatingSystem.IsLinux()) Assert.Contains($" could not be loaded ({reason}); ", line, StringComparison.Ordinal);
        Assert.DoesNotContain(AppContext.BaseDirectory, line, StringComparison.Ordinal);
        var rid = RuntimeInformation.RuntimeIdentifier;
        Assert.Contains($"; Skyshaft needs {NativeMinimum.Describe(rid, NativeMinimum.Of(AppContext.BaseDirectory, rid)?.Version)}, ", line, StringComparison.Ordinal);
        var report = line[(line.IndexOf("; a report is in ", StringComparison.Ordinal) + "; a report is in ".Length)..];
        Assert.Equal(data, Path.GetDirectoryName(report));
        var text = File.ReadAllText(report);
        Assert.Contains($"stopped in: loading {library}", text, StringComparison.Ordinal);
        Assert.Contains(nameof(DllNotFoundException), text, StringComparison.Ordinal);
    }

    /// <summary>The loader's words for the other ways a library fails, as glibc writes them, one line each place it looked.</summary>
    [Theory]
    [InlineData("/game/libSDL3.so: /lib/x86_64-linux-gnu/libc.so.6: version `GLIBC_2.38' not found (required by /game/libSDL3.so)",
        "libSDL3.so", "/lib/x86_64-linux-gnu/libc.so.6: version `GLIBC_2.38' not found (required by libSDL3.so)")]
    [InlineData("/game/libSDL3.so: wrong ELF class: ELFCLASS32", "libSDL3.so", "wrong ELF class: ELFCLASS32")]
    [InlineData("/game/libSDL3.so: libX11.so.6: cannot open shared object file: No such file or directory", "libSDL3.so", "libX11.so.6: cannot open shared object file: No such file or directory")]
    [InlineData("Unable to load DLL 'SDL3' or one of its dependencies: Module not found. (0x8007007E)", "SDL3", "Module not found (0x8007007E)")]
    public void The_loaders_reason_names_the_file_that_is_there(string loader, string library, string reason)
    {
        // Linux lists each place the loader looked; Windows says it in one line.
        var message = loader.StartsWith("Unable", StringComparison.Ordinal) ? loader :
            "Unable to load shared library 'SDL3' or one of its dependencies. In order to help diagnose loading problems, consider using a tool like strace:\n" +
            "/game/SDL3.so: cannot open shared object file: No such file or directory\n" + loader + "\n/usr/lib/SDL3: cannot open shared object file: No such file or directory";
        Assert.Equal((library, reason), NativeLibraryFailure.Explain(new DllNotFoundException(message), "/game/"));
    }

    /// <summary>A packed game says the minimum the packer read, even when the library that needs the most is the one missing.</summary>
    [Fact]
    public void The_minimum_the_packer_stated_comes_before_what_the_folder_still_holds()
    {
        Assert.Equal(NativeMinimum.Describe(RuntimeInformation.RuntimeIdentifier, NativeMinimum.Of(AppContext.BaseDirectory, RuntimeInformation.RuntimeIdentifier)?.Version),
            NativeLibraryFailure.Minimum(AppContext.BaseDirectory));
        AppContext.SetData(NativeMinimum.StatedSetting, "a system as stated");
        try
        {
            Assert.Equal("a system as stated", NativeLibraryFailure.Minimum(AppContext.BaseDirectory));
        }
        finally
        {
            AppContext.SetData(NativeMinimum.StatedSetting, null);
        }
    }
}
