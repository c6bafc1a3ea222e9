namespace Skyshaft.Platform;

/// <summary>One line of the run's trace: a named event in a frame, with named values.</summary>
public sealed record TraceEvent(int Frame, string Name, IReadOnlyList<KeyValuePair<string, object?>> Fields);
