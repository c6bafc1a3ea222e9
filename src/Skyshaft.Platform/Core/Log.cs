namespace Skyshaft.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>Messages for the player and maintainers; the backend decides where they go (stderr by default).</summary>
public static class Log
{
    private static readonly HashSet<string> said = new(StringComparer.Ordinal);

    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    /// <summary>What messages on stderr start with: the program's name, as the host gives it.</summary>
    public static string Prefix { get; set; } = AppIdentity.Unnamed.Name;

    public static void Info(string message) => Sink(LogLevel.Info, message);
    public static void Warn(string message) => Sink(LogLevel.Warning, message);
    public static void Error(string message) => Sink(LogLevel.Error, message);

    /// <summary>Says a warning only the first time its key comes up for this host.</summary>
    public static void WarnOnce(string key, string message)
    {
        if (said.Add(key)) Warn(message);
    }

    internal static void Reset() => said.Clear();

    private static void DefaultSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        Console.Error.WriteLine($"{Prefix}: {(level == LogLevel.Error ? "error" : "warning")}: {message}");
    }
}
