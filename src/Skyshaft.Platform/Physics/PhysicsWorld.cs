using System.Numerics;

namespace Skyshaft.Platform.Physics;

/// <summary>
/// The 2D physics of a host. Each frame: push moved transforms into bodies, step at a fixed 1/60 s
/// from an accumulator of scaled time, pull poses back, then deliver queued contacts.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;

    /// <summary>Layer 2 is left out of ray casts unless asked for.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly GameHost host;
    private float accumulator;

    internal PhysicsWorld(GameHost host) => this.host = host;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    internal void ResetAccumulator() => accumulator = 0;

    internal void Simulate(float scaledDelta)
    {
        if (scaledDelta <= 0) return;
        accumulator += scaledDelta;
        // A little slack so 1/60 s frames always give exactly one step despite rounding.
        while (accumulator >= FixedStep - 1e-5f)
        {
            accumulator -= FixedStep;
            Step();
        }
        DispatchContacts();
    }
}
