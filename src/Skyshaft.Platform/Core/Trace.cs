namespace Skyshaft.Platform;

/// <summary>
/// Events of a run as they happen (throw, hook, hit, save written, ...). Off unless a listener is set,
/// so callers pay nothing in normal play: check <see cref="Enabled"/> before building fields.
/// </summary>
public static class Trace
{
    public static Action<TraceEvent>? Listener { get; set; }
    public static bool Enabled => Listener != null;

    public static void Event(string name) => Listener?.Invoke(new TraceEvent(Time.frameCount, name, []));

    public static void Event(string name, params KeyValuePair<string, object?>[] fields) =>
        Listener?.Invoke(new TraceEvent(Time.frameCount, name, fields));

    public static KeyValuePair<string, object?> F(string key, object? value) => new(key, value);

    internal static void Reset() => Listener = null;
}
