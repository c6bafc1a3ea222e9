using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Enemies;

/// <summary>
/// A harmless thing the avatar meets on its way up. It knows the avatar and the avatar's box
/// collider, the one collider of the avatar that counts as touching it, and it goes once the avatar
/// has left it more than 10 units below.
/// </summary>
public abstract class Obstacle : Component
{
    /// <summary>How far below the avatar an obstacle may fall behind before it goes.</summary>
    private const float LeftBehind = 10f;

    protected virtual Launcher launcher { get; set; } = null!;
    protected virtual BoxCollider launcherBox { get; set; } = null!;
    protected virtual BoxCollider box { get; set; } = null!;

    /// <summary>Put away when left behind, it starts over when handed out again.</summary>
    protected override bool StartsAgainWhenReused => true;

    protected override void Start()
    {
        box = GetComponent<BoxCollider>()!;
        launcher = FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        launcherBox = launcher.GetComponent<BoxCollider>()!;
    }

    protected override void Update()
    {
        if (launcher.transform.Position.Y - transform.Position.Y > LeftBehind) Host.Recycle(gameObject);
    }

    protected override void OnTriggerEnter(Collider other) { }

    /// <summary>A collider entering the trigger, as the physics step reports it.</summary>
    internal void Touch(Collider other) => OnTriggerEnter(other);

    /// <summary>Only the avatar's own box collider counts as the avatar touching.</summary>
    protected bool IsAvatar(Collider other) => other == launcherBox;
}
