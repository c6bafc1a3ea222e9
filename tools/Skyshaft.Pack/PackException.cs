namespace Skyshaft.Pack;

/// <summary>A release that cannot be packed; the message says why.</summary>
internal sealed class PackException(string message) : Exception(message);
