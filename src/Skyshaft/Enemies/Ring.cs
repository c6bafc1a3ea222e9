using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Enemies;

/// <summary>
/// A hook point that launches the avatar. A ring that falls below the avatar unheld follows it,
/// hovering above, for a few seconds; a held ring sinks at the climbing speed.
/// </summary>
public sealed class Ring : Component, IWheelTarget
{
    /// <summary>How far above the avatar a following ring hovers, and for how long.</summary>
    private const float FollowOffset = 4f;
    private const float FollowSeconds = 3f;

    private Launcher launcher = null!;
    private Transform launcherT = null!;
    private Rigidbody rb = null!;
    private float xThreshhold;
    private bool hooked;
    private bool follow;
    private float followTimer;

    internal bool IsHooked => hooked;
    internal bool IsFollowing => follow;
    internal float XThreshold => xThreshhold;

    /// <summary>Handed out again, it starts over as a new ring (its start sets every field).</summary>
    protected override bool StartsAgainWhenReused => true;

    /// <summary>A spent ring went to the ray-ignoring layer; a ring handed out again is hookable.</summary>
    protected override void OnReuse()
    {
        gameObject.Layer = 0;
        rb.velocity = System.Numerics.Vector2.Zero;
    }

    protected override void Start()
    {
        launcher = FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        launcherT = launcher.transform;
        rb = GetComponent<Rigidbody>()!;
        hooked = false;
        follow = false;
        xThreshhold = 1.5f;
        followTimer = FollowSeconds;
    }

    protected override void Update()
    {
        if (follow)
        {
            if (followTimer > 0 && !hooked)
            {
                followTimer -= Time.deltaTime;
                transform.Position = launcherT.Position + new Vector3(0, FollowOffset, 0);
            }
        }
        else if (transform.Position.Y < launcherT.Position.Y && !hooked)
        {
            follow = true;
        }
        if (hooked) rb.velocity = new Vector2(rb.velocity.X, -launcher.GetSpeed());
    }

    /// <summary>A wheel or hook has taken hold of the ring.</summary>
    public void Hooked() => hooked = true;

    /// <summary>The ring is spent: the hook's ray passes through it from now on.</summary>
    public void Done() => gameObject.Layer = Layers.IgnoreRaycast; // the hook's ray passes a spent ring
}
