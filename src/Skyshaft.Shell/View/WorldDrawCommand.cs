using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Shell.View;

public enum WorldDrawKind
{
    /// <summary>Clear the view to <see cref="WorldDrawCommand.Color"/>.</summary>
    Clear,
    /// <summary>Enter a sprite's local space: <see cref="WorldDrawCommand.At"/> (view pixels), turned by <see cref="WorldDrawCommand.Degrees"/> and scaled by <see cref="WorldDrawCommand.Scale"/> (pixels per world unit, y up).</summary>
    BeginSprite,
    /// <summary>Part of a sprite's cell (<see cref="WorldDrawCommand.Source"/>, texture pixels, height negative: rows run top down) into a local rectangle (<see cref="WorldDrawCommand.Dest"/>).</summary>
    Cell,
    /// <summary>Leave the sprite's local space.</summary>
    EndSprite,
    /// <summary>One particle: a textured quad, or a plain square when <see cref="WorldDrawCommand.Texture"/> is null, centred on <see cref="WorldDrawCommand.At"/> and turned clockwise by <see cref="WorldDrawCommand.Degrees"/>.</summary>
    Particle,
}

/// <summary>One step of drawing the world; rectangles are x, y, width, height.</summary>
public readonly record struct WorldDrawCommand(
    WorldDrawKind Kind, string? Texture, Vector4 Source, Vector4 Dest, Vector2 At, float Degrees, Vector2 Scale, Color Color);
