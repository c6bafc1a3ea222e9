using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Run;

namespace Skyshaft.Scenery;

/// <summary>
/// Gives each level its own sky: the camera's background colour, the tint of the background pieces
/// (tiles, pipes, scaffolding: every sprite under <see cref="background"/>) and the star layer ease
/// toward the colours of the level the run manager names, so the climb visibly passes from daylight
/// to space. Start snaps to the current level; after that each colour closes
/// 1 − e^(−dt / <see cref="EaseSeconds"/>) of its gap every frame (scaled time, so a freeze holds it).
/// Pieces the background creates later take the current tint in the frame they appear.
/// </summary>
public sealed class LevelTint : Component
{
    /// <summary>Time constant of the ease: most of a change shows within a few seconds of climbing.</summary>
    public const float EaseSeconds = 1.2f;

    /// <summary>Level names in the order of the colour tables below; set by the scene.</summary>
    public string[] levelNames = [];
    public Color[] backgroundColors = [];
    public Color[] tileColors = [];
    public Color[] starColors = [];
    /// <summary>The object whose child sprites are the background pieces; set by the scene.</summary>
    public GameObject? background;
    /// <summary>The star layer, shown as far as its colour's alpha says; set by the scene.</summary>
    public SpriteRenderer? stars;

    private LevelManager? levelManager;
    private Camera? cam;
    private string? shownLevel;
    private int target;
    private Color sky;
    private Color tiles;
    private Color starTint;

    /// <summary>The colours as drawn now.</summary>
    internal Color Sky => sky;
    internal Color Tiles => tiles;
    internal Color Stars => starTint;

    protected override void Start()
    {
        levelManager = FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>();
        cam = FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        if (levelNames.Length == 0) return;
        target = IndexOf(levelManager?.levelName);
        shownLevel = levelManager?.levelName;
        sky = backgroundColors[target];
        tiles = tileColors[target];
        starTint = starColors[target];
        Apply();
    }

    protected override void Update()
    {
        if (levelNames.Length == 0) return;
        var name = levelManager?.levelName;
        if (!string.Equals(name, shownLevel, StringComparison.Ordinal))
        {
            shownLevel = name;
            target = IndexOf(name);
        }
        var dt = Time.deltaTime;
        if (dt > 0)
        {
            var k = 1 - MathF.Exp(-dt / EaseSeconds);
            sky = Color.Lerp(sky, backgroundColors[target], k);
            tiles = Color.Lerp(tiles, tileColors[target], k);
            starTint = Color.Lerp(starTint, starColors[target], k);
        }
        Apply();
    }

    private void Apply()
    {
        if (cam != null) cam.backgroundColor = sky;
        if (stars != null)
        {
            stars.color = starTint;
            stars.enabled = starTint.a > 1f / 255;
        }
        if (background == null || background.IsDestroyed) return;
        var pieces = background.Transform.Children;
        for (var i = 0; i < pieces.Count; i++)
        {
            var sprite = pieces[i].GameObject.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.color = tiles;
        }
    }

    /// <summary>The level's row in the tables; a name the tables lack keeps the colours it has.</summary>
    private int IndexOf(string? name)
    {
        for (var i = 0; i < levelNames.Length; i++)
        {
            if (string.Equals(levelNames[i], name, StringComparison.Ordinal)) return i;
        }
        return target;
    }
}
