using System.Runtime.CompilerServices;

namespace Skyshaft.TestSupport;

// Compiled into every test project (linked from each project file).

/// <summary>
/// Every temporary file and folder the tests make (and the game's scratch folders) goes into one
/// folder of this test run, which is deleted when the run ends, so no test leaves anything behind.
/// </summary>
internal static class TestTempFolder
{
    public static string Root { get; private set; } = "";

    [ModuleInitializer]
    internal static void Begin()
    {
        Root = Directory.CreateTempSubdirectory("skyshaft-testrun-").FullName;
        // Path.GetTempPath reads these each time it is called.
        foreach (var variable in (string[])["TMPDIR", "TMP", "TEMP"]) Environment.SetEnvironmentVariable(variable, Root + Path.DirectorySeparatorChar);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
