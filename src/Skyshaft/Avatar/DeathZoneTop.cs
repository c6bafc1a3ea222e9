using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Avatar;

/// <summary>The zone above the view: only hooks that fly off the top are removed.</summary>
public sealed class DeathZoneTop : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag == Tags.Hook) Host.Recycle(other.gameObject);
    }
}
