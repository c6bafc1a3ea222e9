namespace Skyshaft.Platform.Serialization;

/// <summary>One member of a record: its name, its declared type and its value.</summary>
/// <remarks>
/// Values by kind: primitives as the matching CLR value (<c>float</c> for Single, <c>short</c> for
/// Int16, ...), String as <c>string</c> or null, Enum as a <c>long</c>, Class and Struct as
/// <see cref="NrbfObject"/>, Array as <see cref="NrbfArray"/>, List as <see cref="NrbfList"/>.
/// </remarks>
public readonly record struct NrbfMember(string Name, NrbfType Type, object? Value);
