/*
 * Starts programs for the tests without a shell, so arguments need no quoting, and returns the
 * exit code for the caller to judge.
 */
using System.Diagnostics;

namespace Skyshaft.Pack.Tests;

/// <summary>Runs a program to its end and keeps what it printed.</summary>
internal static class Processes
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        // The child inherits this process's environment; a null value removes a variable from it,
        // and any other value sets it.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
        // Both streams must be drained at once. If errors were read only after the output, a child
        // that filled the error pipe would wait for us while we waited for it.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return new Result(process.ExitCode, output, errors.Result);
    }

    /// <summary>Whether a program of that name is on PATH.</summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));
}
