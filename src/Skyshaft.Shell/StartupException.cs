namespace Skyshaft.Shell;

/// <summary>A run that cannot start (bad scene name, unreadable file, no display); the message says why.</summary>
internal sealed class StartupException(string message) : Exception(message);
