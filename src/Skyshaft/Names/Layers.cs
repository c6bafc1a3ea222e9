using Skyshaft.Platform.Physics;

namespace Skyshaft.Names;

/// <summary>The collision layers the game puts its objects on (the rest stay on layer 0).</summary>
public static class Layers
{
    /// <summary>Out of the wheel's and the autoplayer's ray casts: hooks, clouds and planes, spent rings.</summary>
    public const int IgnoreRaycast = PhysicsWorld.IgnoreRaycastLayer;
    /// <summary>The wheel, which passes through the avatar that throws it.</summary>
    public const int Wheel = 8;
    public const int Avatar = 9;
    /// <summary>
    /// Snuffs, whose trigger listens for other Snuffs only: the layer meets nothing else but what
    /// listens for a Snuff (the wheel, the avatar and the clean-up zones).
    /// </summary>
    public const int Snuff = 10;
    /// <summary>The clean-up zones above and below the view, which meet every layer.</summary>
    public const int CleanUp = 11;
}
