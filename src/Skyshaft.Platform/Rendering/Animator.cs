namespace Skyshaft.Platform.Rendering;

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
        AddState(new AnimatorState(name, frames, fps, whenTrue));

    /// <summary>Adds a state; its parameters start false, so setting them in play makes no garbage.</summary>
    public void AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        states.Add(state);
        foreach (var c in state.Conditions) parameters.TryAdd(c, false);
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
