using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Platform;

namespace Skyshaft.Enemies;

/// <summary>The Sore's spinning shell, a child of the Sore; it cannot be hurt, and hooking it enrages the Sore.</summary>
public sealed class SoreShell : Enemy
{
    /// <summary>Spin, degrees per frame.</summary>
    private const float SpinStep = 0.6f;

    private int direction;
    private Sore sore = null!;
    private Quaternion builtRotation;

    internal int Direction => direction;

    protected override void Awake()
    {
        base.Awake();
        builtRotation = transform.LocalRotation;
    }

    /// <summary>A reused shell starts unturned and still, as built.</summary>
    protected override void OnReuse()
    {
        base.OnReuse();
        transform.LocalRotation = builtRotation;
        direction = 0;
    }

    protected override void Start()
    {
        base.Start();
        for (var t = transform.Parent; t != null && sore == null; t = t.Parent) sore = t.GameObject.GetComponent<Sore>()!;
        damage = 1;
        direction = 2 * GameRandom.Range(0, 2) - 1;
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        transform.RotateZ(direction * SpinStep);
    }

    public override void Hooked()
    {
        direction = 0;
        sore.Anger();
    }

    public override void Damage() { }
}
