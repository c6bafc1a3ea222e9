using System.Runtime.InteropServices;

namespace Skyshaft.Platform.Rendering;

/// <summary>What the backend draws: every renderer, camera and particle system of the host.</summary>
public sealed class RenderRegistry
{
    private readonly List<SpriteRenderer> sprites = new(256);
    private readonly List<Camera> cameras = new(2);
    private readonly List<ParticleSystem> particles = new(32);
    private readonly List<Animator> animators = new(32);

    public IReadOnlyList<SpriteRenderer> Sprites => sprites;
    public IReadOnlyList<ParticleSystem> Particles => particles;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The renderers as a span, for the draw list's walk each frame (no interface call per item); not to be kept past a change of the registry.</summary>
    public ReadOnlySpan<SpriteRenderer> SpriteSpan => CollectionsMarshal.AsSpan(sprites);
    /// <summary>The particle systems as a span, as <see cref="SpriteSpan"/>.</summary>
    public ReadOnlySpan<ParticleSystem> ParticleSpan => CollectionsMarshal.AsSpan(particles);

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.IsAlive && c.tag == Camera.MainCameraTag && c.gameObject.ActiveInHierarchy) return c;
            }
            return null;
        }
    }

    internal void Add(SpriteRenderer s) => sprites.Add(s);
    internal void Remove(SpriteRenderer s) => sprites.Remove(s);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(ParticleSystem p) => particles.Add(p);
    internal void Remove(ParticleSystem p) => particles.Remove(p);
    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);

    /// <summary>Advances animations and particles by scaled time (they stand still while frozen).</summary>
    internal void Advance(float dt)
    {
        foreach (var a in animators) a.Advance(dt);
        foreach (var p in particles) p.Simulate(dt);
    }

    /// <summary>Renderers in draw order (sorting order, then creation), into a list the caller keeps.</summary>
    public void SortedSprites(List<SpriteRenderer> into)
    {
        into.Clear();
        into.AddRange(sprites);
        into.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.gameObject.Id.CompareTo(b.gameObject.Id));
    }
}
