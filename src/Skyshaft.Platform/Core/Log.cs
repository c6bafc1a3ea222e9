using Skyshaft.Platform.Files;

namespace Skyshaft.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Messages for the player and maintainers; the backend decides where they go (by default stderr,
/// and the warnings and errors also to the <see cref="LogFile"/> while there is one).
/// </summary>
public static class Log
{
    /// <summary>The warnings said once, for the host in charge.</summary>
    private static readonly ClassWide<HashSet<string>> said = new(static () => new(StringComparer.Ordinal));

    /// <summary>Where messages go unless a host or a test says otherwise: stderr and the <see cref="LogFile"/>.</summary>
    public static readonly Action<LogLevel, string> Printed = DefaultSink;

    public static Action<LogLevel, string> Sink { get; set; } = Printed;

    /// <summary>Where the printed messages are kept as well (the data folder's log); null for nowhere.</summary>
    public static LogFile? LogFile { get; set; }

    /// <summary>What messages on stderr start with: the program's name, as the host gives it.</summary>
    public static string Prefix { get; set; } = AppIdentity.Unnamed.Name;

    public static void Info(string message) => Sink(LogLevel.Info, message);
    public static void Warn(string message) => Sink(LogLevel.Warning, message);
    public static void Error(string message) => Sink(LogLevel.Error, message);

    /// <summary>Says a warning only the first time its key comes up for this host.</summary>
    public static void WarnOnce(string key, string message)
    {
        if (said.Value.Add(key)) Warn(message);
    }

    /// <summary>A line for stderr of the program's own (a crash, a run that cannot start), kept in the log file too.</summary>
    public static void Print(string line)
    {
        Console.Error.WriteLine(line);
        var ours = Prefix + ": ";
        LogFile?.WriteLine(line.StartsWith(ours, StringComparison.Ordinal) ? line[ours.Length..] : line);
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        var text = $"{(level == LogLevel.Error ? "error" : "warning")}: {message}";
        Console.Error.WriteLine($"{Prefix}: {text}");
        LogFile?.WriteLine(text);
    }
}
