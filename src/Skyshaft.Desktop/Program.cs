using System.Runtime.InteropServices;
using Skyshaft.Shell;
using Skyshaft.Shell.Startup;

namespace Skyshaft.Desktop;

/// <summary>The <c>skyshaft</c> program: the shell's command line, with the window as its front end.</summary>
internal static partial class Program
{
    private static int Main(string[] args)
    {
        StartupLog.MainEntered();
        // The Windows package is a windowed program: started from a command prompt, it writes there.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        return CommandLine.Run(args, WindowRunner.Run, noticeInWindow: WindowRunner.ShowNotice);
    }

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    /// <summary>Windows' own message box, for what must be said when the window library itself will not load.</summary>
    internal static void ShowErrorBox(string message) => _ = MessageBox(0, message, "Skyshaft", MessageBoxIconError);

    private const uint MessageBoxIconError = 0x10;

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint owner, string text, string caption, uint type);
}
