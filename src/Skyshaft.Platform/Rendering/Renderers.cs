using System.Numerics;

namespace Skyshaft.Platform.Rendering;

public enum SpriteDrawMode { Simple, Tiled }

/// <summary>Draws a sprite at its object's transform. Lower sorting orders are drawn first.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public int sortingOrder { get; set; }
    public SpriteDrawMode drawMode { get; set; }

    /// <summary>Drawn size in world units for the tiled mode: the sprite repeats to fill it.</summary>
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>World-space bounds of what is drawn (ignoring rotation).</summary>
    public Vector2 DrawnSize => drawMode == SpriteDrawMode.Tiled ? size : sprite?.WorldSize ?? Vector2.Zero;

    internal override void OnAttached() => Host.Rendering.Add(this);
    internal override void OnDetached() => Host.Rendering.Remove(this);
}

/// <summary>
/// An orthographic camera. <see cref="orthographicSize"/> is half the view height in world units;
/// the view's pixel size is <see cref="Screen"/>'s. Screen points have their origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = Color.Black;

    /// <summary>The camera of the object tagged "MainCamera", or null.</summary>
    public static Camera? main => GameHost.Current.Rendering.MainCamera;

    public float aspect => Screen.width / (float)Screen.height;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.Position;
        var unitsPerPixel = 2f * orthographicSize / Screen.height;
        return new Vector3(p.X + (screen.X - Screen.width * 0.5f) * unitsPerPixel, p.Y + (screen.Y - Screen.height * 0.5f) * unitsPerPixel, 0);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.Position;
        var pixelsPerUnit = Screen.height / (2f * orthographicSize);
        return new Vector3(Screen.width * 0.5f + (world.X - p.X) * pixelsPerUnit, Screen.height * 0.5f + (world.Y - p.Y) * pixelsPerUnit, 0);
    }

    internal override void OnAttached() => Host.Rendering.Add(this);
    internal override void OnDetached() => Host.Rendering.Remove(this);
}

/// <summary>
/// Picks a sprite strip by bool parameters. Each state names a sprite strip and the parameters that
/// must all be true for it; the first state whose conditions hold plays, else the first state.
/// A state marked <see cref="AnimatorState.PlayToEnd"/> shows all its frames once entered, so a
/// parameter set for a single frame still plays the whole strip. The frames go to the object's
/// sprite renderer, or to its UI image when it has no renderer.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private AnimatorState? current;
    private float clock;
    private SpriteRenderer? renderer;
    private UI.Image? image;

    public IReadOnlyList<AnimatorState> States => states;
    public AnimatorState? CurrentState => current;

    /// <summary>Adds a state; the first one added is the default.</summary>
    public void AddState(string name, Sprite[] frames, float fps, params string[] whenTrue) =>
        states.Add(new AnimatorState(name, frames, fps, whenTrue));

    public void AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        states.Add(state);
    }

    public void SetBool(string name, bool value) => parameters[name] = value;

    /// <summary>The parameters its builder set, for a reuse to start from.</summary>
    private KeyValuePair<string, bool>[]? builtParameters;

    protected internal override void Awake()
    {
        if (parameters.Count > 0) builtParameters = [.. parameters];
    }

    /// <summary>Back to the parameters it was built with, playing its first pick from the start.</summary>
    protected internal override void OnReuse()
    {
        parameters.Clear();
        if (builtParameters != null)
            foreach (var (name, value) in builtParameters) parameters[name] = value;
        current = null;
        clock = 0;
    }

    public bool GetBool(string name) => parameters.TryGetValue(name, out var v) && v;

    internal void Advance(float dt)
    {
        if (!enabled || states.Count == 0 || !gameObject.ActiveInHierarchy) return;
        var holding = current != null && current.PlayToEnd && current.Fps > 0 && (clock + dt) * current.Fps < current.Frames.Length;
        var next = holding ? current! : Pick();
        if (next != current)
        {
            current = next;
            clock = 0;
        }
        clock += dt;
        if (next.Frames.Length == 0) return;
        var index = next.Fps <= 0 ? 0 : (int)(clock * next.Fps) % next.Frames.Length;
        // The drawn picture is looked up once, not every frame (again only if it was removed).
        if (renderer is not { IsAlive: true } && image is not { IsAlive: true })
        {
            renderer = GetComponent<SpriteRenderer>();
            image = renderer == null ? GetComponent<UI.Image>() : null;
        }
        if (renderer != null) renderer.sprite = next.Frames[index];
        else if (image != null) image.sprite = next.Frames[index];
    }


    private AnimatorState Pick()
    {
        foreach (var s in states)
        {
            if (s.Conditions.Length == 0) continue;
            var all = true;
            foreach (var c in s.Conditions) all &= GetBool(c);
            if (all) return s;
        }
        return states[0];
    }

    internal override void OnAttached() => Host.Rendering.Add(this);
    internal override void OnDetached() => Host.Rendering.Remove(this);
}

public sealed record AnimatorState(string Name, Sprite[] Frames, float Fps, string[] Conditions)
{
    /// <summary>Once entered, the state stays until its last frame has shown.</summary>
    public bool PlayToEnd { get; init; }
}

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

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.IsAlive && c.tag == "MainCamera" && c.gameObject.ActiveInHierarchy) return c;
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
