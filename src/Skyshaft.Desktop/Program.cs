using Skyshaft.Shell;

namespace Skyshaft.Desktop;

/// <summary>The <c>skyshaft</c> program: the shell's command line, with the raylib window as its front end.</summary>
internal static class Program
{
    private static int Main(string[] args) => CommandLine.Build(WindowRunner.Run).Parse(args).Invoke();
}
