using System.Numerics;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Avatar;

/// <summary>
/// The chain between the avatar and the wheel: a tiled sprite anchored on the wheel, turned toward
/// the avatar and drawn half the distance high (its object is scaled ×2 along its length). It keeps
/// up with the wheel even while the game is frozen.
/// </summary>
public sealed class Chain : Component
{
    private SpriteRenderer spriteRenderer = null!;
    private Launcher launcher = null!;
    private Wheel wheel = null!;

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>()!;
        launcher = FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        wheel = FindWithTag(Tags.Wheel)!.GetComponent<Wheel>()!;
    }

    protected override void Update()
    {
        var anchor = wheel.transform.Position;
        transform.Position = anchor;
        var toAvatar = launcher.transform.Position - anchor;
        // With the two on one spot there is no direction to point along; the chain keeps its turn.
        if (toAvatar.X != 0 || toAvatar.Y != 0) transform.Up = new Vector3(toAvatar.X, toAvatar.Y, 0);
        spriteRenderer.size = new Vector2(spriteRenderer.size.X, 0.5f * toAvatar.Length());
    }
}
