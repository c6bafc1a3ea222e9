using System.Numerics;

namespace Skyshaft.Platform;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to its parent, and the
/// world values derived from them. Angles are in degrees; a plain 2D rotation is about the z axis,
/// counter-clockwise positive. Euler angles turn about z, then x, then y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;

    // One clock for all transforms: a change stamps the transform with the next tick, so the
    // newest stamp along the parent chain tells whether an object moved with any of its parents.
    private static int clock;

    /// <summary>Changes with every change of this transform, so caches (physics bodies) can tell it was moved.</summary>
    public int Version { get; private set; }

    /// <summary>The newest <see cref="Version"/> of this transform and its parents: changes when its world placement may have.</summary>
    public int HierarchyVersion
    {
        get
        {
            var v = Version;
            for (var p = Parent; p != null; p = p.Parent)
            {
                if (p.Version > v) v = p.Version;
            }
            return v;
        }
    }

    private void Touch()
    {
        Version = Interlocked.Increment(ref clock);
        if (GameObject.uiRect is { } ui) GameObject.Host.Ui.LayoutChanged(ui);
    }

    private static int parentings;

    /// <summary>The clock's tick when this transform was last given another parent (0: never).</summary>
    internal int ParentedAt { get; private set; }

    /// <summary>The clock's tick when this transform's scale or parent last changed: what a collider's shape depends on besides its own settings.</summary>
    internal int ScaledAt { get; private set; }

    /// <summary>Changes whenever any transform is given another parent, so what is found up the parent chain (a collider's rigid body) need only be looked for again then.</summary>
    public static int ParentingVersion => Volatile.Read(ref parentings);

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
            ScaledAt = Version;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Angles.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>
    /// Local to world, worked out again only when this transform or a parent changed (or any
    /// transform changed parent): a wall's tiles ask for their parent's many times a frame.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var version = HierarchyVersion;
            var parenting = ParentingVersion;
            if (version != worldVersion || parenting != worldParenting)
            {
                world = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                worldVersion = version;
                worldParenting = parenting;
                inverseVersion = -1;
            }
            return world;
        }
    }

    /// <summary>World to local, kept as <see cref="LocalToWorld"/> is.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            var toWorld = LocalToWorld;
            if (inverseVersion != worldVersion)
            {
                Matrix4x4.Invert(toWorld, out inverse);
                inverseVersion = worldVersion;
            }
            return inverse;
        }
    }

    private Matrix4x4 world;
    private int worldVersion = -1;
    private int worldParenting = -1;
    private Matrix4x4 inverse;
    private int inverseVersion = -1;

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates about the world z axis by <paramref name="degrees"/>.</summary>
    public void RotateZ(float degrees) => Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Angles.Deg2Rad) * Rotation;

    /// <summary>Moves this transform under <paramref name="parent"/> (or to the root with null).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this || parent == Parent) return;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Interlocked.Increment(ref parentings);
        if (GameObject.uiRect != null) GameObject.Host.Ui.TreeChanged();
        ParentedAt = ScaledAt = Interlocked.Increment(ref clock);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Interlocked.Increment(ref parentings);
        if (GameObject.uiRect != null) GameObject.Host.Ui.TreeChanged();
        ParentedAt = ScaledAt = Interlocked.Increment(ref clock);
    }
}
