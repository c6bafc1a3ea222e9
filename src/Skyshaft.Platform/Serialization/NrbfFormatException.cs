namespace Skyshaft.Platform.Serialization;

/// <summary>
/// The bytes are not the object graph the caller asked for: empty, truncated, garbage, too large,
/// the wrong root type, a cycle, nesting too deep, or a member missing or of another type than the
/// reader of the graph expects. The only exception <see cref="NrbfReader"/> and the getters of a read
/// <see cref="NrbfObject"/> throw for bad data, so a caller loading a file catches this one type.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException() : base("The data is not a valid object graph.") { }

    public NrbfFormatException(string message) : base(message) { }

    public NrbfFormatException(string message, Exception innerException) : base(message, innerException) { }
}
