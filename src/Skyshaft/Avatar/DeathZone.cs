using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Avatar;

/// <summary>
/// The zone below the view: whatever falls into it is gone at the frame's end, except the wheel
/// and the worm. Until then it plays its frame out, so the generator still counts an enemy that
/// entered and its next pattern comes on the frame after.
/// </summary>
public sealed class DeathZone : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag == Tags.Wheel || other.tag == Tags.Worm) return;
        // Gone for the game either way; what can be reused is put away instead (a part of an enemy with it).
        Host.RecycleAtFrameEnd(other.gameObject);
    }
}
