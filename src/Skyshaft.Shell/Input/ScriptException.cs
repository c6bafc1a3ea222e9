namespace Skyshaft.Shell.Input;

/// <summary>A script that cannot be read or applied; the message names the line.</summary>
internal sealed class ScriptException(string message) : Exception(message);
