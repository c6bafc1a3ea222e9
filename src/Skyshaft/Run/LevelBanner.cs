using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// Names a level as the climb enters it: the name in capitals under the height readout for
/// <see cref="ShowSeconds"/>, fading out over the last half second. It is only a label, so taps
/// pass through it. The first level is where every run starts, so it is not announced.
/// </summary>
public sealed class LevelBanner : Component
{
    public const float ShowSeconds = 1.5f;
    public const float FadeSeconds = 0.5f;

    public LevelManager levelManager = null!;
    public Text text = null!;

    private readonly Dictionary<string, string> capitals = new(StringComparer.Ordinal);
    private string shownLevel = "";
    private float left;
    private Color colour;

    /// <summary>True while a level's name is on screen (other overlays keep clear of it).</summary>
    public bool Showing => left > 0;

    protected override void Start()
    {
        shownLevel = levelManager.levelName;
        colour = text.color;
        // Every name in capitals up front: entering a level makes no strings.
        foreach (var level in levelManager.levelData.levels) capitals[level.name] = level.name.ToUpperInvariant();
        text.text = "";
    }

    protected override void Update()
    {
        var level = levelManager.levelName;
        if (level != shownLevel) Begin(level);
        if (left <= 0) return;
        left -= Time.deltaTime;
        if (left <= 0)
        {
            text.text = "";
            return;
        }
        text.color = colour with { a = colour.a * Math.Min(1f, left / FadeSeconds) };
    }

    private void Begin(string level)
    {
        shownLevel = level;
        if (!capitals.TryGetValue(level, out var caps)) capitals[level] = caps = level.ToUpperInvariant();
        text.text = caps;
        text.color = colour;
        left = ShowSeconds;
        if (Trace.Enabled) Trace.Event("level-banner", Trace.F("level", level));
    }
}
