namespace Skyshaft.Shell.Replays;

/// <summary>A replay file that cannot be played: not a replay, broken, or from another version.</summary>
internal sealed class ReplayException(string message) : Exception(message);
