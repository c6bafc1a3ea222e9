using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// Makes a moment of a level's arrival: the name in large outlined capitals in the level's own
/// colour across the upper view, "LEVEL 3 OF 7" under it, and the arrival's sound, for
/// <see cref="ShowSeconds"/>, fading out over the last half second. It is only a label, so taps
/// pass through it. The first level is where every run starts, so it is not announced.
/// </summary>
public sealed class LevelBanner : Component
{
    public const float ShowSeconds = 2f;

    public const float FadeSeconds = 0.5f;

    public LevelManager levelManager = null!;
    public Text text = null!;
    public Text? number;
    /// <summary>Each level's colour for its name, as the art gives its bar; a level without one keeps the text's own.</summary>
    public readonly Dictionary<string, Color> colours = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> capitals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> numbers = new(StringComparer.Ordinal);
    private string shownLevel = "";
    private float left;
    private Color colour;
    private Color shownColour;
    private Color numberColour;


    /// <summary>True while a level's name is on screen (other overlays keep clear of it).</summary>
    public bool Showing => left > 0;

    protected override void Start()
    {
        shownLevel = levelManager.levelName;
        colour = shownColour = text.color;
        if (number != null) numberColour = number.color;
        // Every name in capitals up front: entering a level makes no strings.
        var count = levelManager.levelData.levels.Count;
        var n = 0;
        foreach (var level in levelManager.levelData.levels)
        {
            capitals[level.name] = level.name.ToUpperInvariant();
            numbers[level.name] = Data.GameTexts.Format(Data.GameTexts.LevelNumber, ++n, count);
        }
        text.text = "";
        if (number != null) number.text = "";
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
            if (number != null) number.text = "";
            return;
        }
        var fade = Math.Min(1f, left / FadeSeconds);
        text.color = shownColour with { a = shownColour.a * fade };
        if (number != null) number.color = numberColour with { a = numberColour.a * fade };
    }

    private void Begin(string level)
    {
        shownLevel = level;
        if (!capitals.TryGetValue(level, out var caps)) capitals[level] = caps = level.ToUpperInvariant();
        text.text = caps;
        shownColour = colours.TryGetValue(level, out var own) ? own : colour;
        text.color = shownColour;
        if (number != null)
        {
            number.text = numbers.TryGetValue(level, out var line) ? line : "";
            number.color = numberColour;
        }
        left = ShowSeconds;
        Audio.MainSoundManager.playSound(Audio.SoundNames.LevelArrive);
        if (Trace.Enabled) Trace.Event("level-banner", Trace.F("level", level));
    }
}
