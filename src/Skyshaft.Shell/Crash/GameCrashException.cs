namespace Skyshaft.Shell.Crash;

/// <summary>
/// The game stopped on an unexpected exception in a frame; a report has been written. The message is
/// the one line the player sees: "Skyshaft stopped: ...; a report is in ...".
/// </summary>
internal sealed class GameCrashException(string message, string? reportPath, Exception cause) : Exception(message, cause)
{
    /// <summary>The report file, or null when no folder would take it (then its text went to stderr).</summary>
    public string? ReportPath { get; } = reportPath;
}
