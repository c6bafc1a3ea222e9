namespace Skyshaft.Shell.View;

/// <summary>One piece of a tiled row: where it lies and which part of the tile it shows (0..1).</summary>
internal readonly record struct TileSegment(float Start, float Length, float TileStart, float TileLength);
