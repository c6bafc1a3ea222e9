namespace Skyshaft.Platform.Serialization;

/// <summary>Bounds on what <see cref="NrbfReader"/> accepts, so a hostile or broken file costs little.</summary>
public sealed record NrbfReadLimits
{
    public static NrbfReadLimits Default { get; } = new();

    /// <summary>Largest input accepted, in bytes.</summary>
    public int MaxInputBytes { get; init; } = 1 << 20;

    /// <summary>Longest array (a list's capacity included) accepted.</summary>
    public int MaxArrayLength { get; init; } = 1 << 16;

    /// <summary>Deepest nesting of records accepted; the root is depth 1.</summary>
    public int MaxDepth { get; init; } = 64;
}
