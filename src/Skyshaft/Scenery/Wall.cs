using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Run;

namespace Skyshaft.Scenery;

/// <summary>
/// One side wall: a column of tiles, children of this object, scrolled down by the climbing speed
/// every frame. A tile that drops below the column's bottom is replaced by a fresh one on top, with
/// a newly drawn picture, so the column keeps its tile count and never shows a gap. The fresh tile
/// is the old one moved up and redrawn, so the climb makes no garbage; a tile that the wheel or a
/// hook holds goes through the spares instead (put away and at once handed out again), so that
/// they see their hold go. A fresh tile is drawn from the current level's set where the level has
/// one (<see cref="levelTiles"/>), so a new level's walls scroll in from the top as the climb enters it.
/// </summary>
public sealed class Wall : Component
{
    /// <summary>The column spans −6 to 6; a tile recycled from below lands 12 higher.</summary>
    private const float ColumnTop = 6f;
    private const float ColumnSpan = 12f;

    public string tilePrefab = "Walls/WallTile";
    public bool flipped;
    public Sprite tile1 = null!;
    public Sprite tile2 = null!;
    public Sprite tile3 = null!;
    public Sprite tile4 = null!;
    /// <summary>The four tiles of each level built of something other than the stone, by level name.</summary>
    public readonly Dictionary<string, Sprite[]> levelTiles = new(StringComparer.Ordinal);
    private LevelManager? levelManager;
    private Launcher? launcher;
    private Wheel? wheel;
    private readonly List<GameObject> hooks = new(4);
    private List<GameObject> tileList = null!;
    private float tileHeight;
    private float lowestHeight;

    internal IReadOnlyList<GameObject> Tiles => tileList;

    /// <summary>The world height of the lowest tile's centre, and a tile's height: where the column stands as it scrolls.</summary>
    public float LowestTileY => tileList is { Count: > 0 } ? tileList[^1].Transform.Position.Y : 0;
    public float TileHeight => tileHeight;

    protected override void Start()
    {
        tileList = new List<GameObject>(16);
        lowestHeight = -6f;
        beginTiles();
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        launcher ??= FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        ShiftTilesDown();
    }

    private void beginTiles()
    {
        var first = NewTile(new Vector3(0, lowestHeight, 0));
        tileList.Add(first);
        // The tile's own sprite sets the spacing: its drawn height in world units.
        var sr = first.GetComponent<SpriteRenderer>()!;
        tileHeight = sr.sprite!.WorldSize.Y * first.Transform.LossyScale.Y;
        while (tileList[0].Transform.LocalPosition.Y < -lowestHeight)
        {
            var above = tileList[0].Transform.LocalPosition + new Vector3(0, tileHeight, 0);
            tileList.Insert(0, NewTile(above));
        }
    }

    private void ShiftTilesDown()
    {
        var speed = launcher?.GetSpeed() ?? 0f;
        if (speed != 0f)
        {
            var step = new Vector3(0, -speed / 100f, 0);
            foreach (var tile in tileList) tile.Transform.Position += step;
            Host.Physics.Scroll(speed / 100f);
        }
        while (tileList[^1].Transform.Position.Y < lowestHeight)
        {
            var bottom = tileList[^1];
            var r = MathF.Abs(bottom.Transform.Position.Y - ColumnTop) % ColumnSpan;
            tileList.RemoveAt(tileList.Count - 1);
            var top = new Vector3(0, ColumnTop - r, 0);
            if (IsHeld(bottom))
            {
                Host.Recycle(bottom);
                tileList.Insert(0, NewTile(top));
                continue;
            }
            bottom.Transform.LocalPosition = top;
            bottom.GetComponent<SpriteRenderer>()!.sprite = PickTile();
            tileList.Insert(0, bottom);
        }
    }

    /// <summary>Whether the wheel or a hook holds the tile (they let go when their hold is put away or destroyed).</summary>
    private bool IsHeld(GameObject tile)
    {
        wheel ??= FindWithTag(Tags.Wheel)?.GetComponent<Wheel>();
        // The wheel remembers what it last bit after letting go; only a bite still on counts.
        if (wheel != null && wheel.State == WheelState.hooked && wheel.HookedObject == tile) return true;
        Host.FindAllWithTag(Tags.Hook, hooks);
        for (var i = 0; i < hooks.Count; i++)
            if (hooks[i].GetComponent<Hook>() is { } hook && hook.HookedObject == tile) return true;
        return false;
    }

    private GameObject NewTile(Vector3 localPosition)
    {
        var tile = Instantiate(tilePrefab, transform);
        tile.Transform.LocalPosition = localPosition;
        var sr = tile.GetComponent<SpriteRenderer>()!;
        sr.flipX = flipped;
        sr.sprite = PickTile();
        return tile;
    }

    private Sprite PickTile() => CurrentTile(LooksRandom.Range(0, 4));

    /// <summary>Tile <paramref name="pick"/> (0 to 3) of the set the current level is built of.</summary>
    public Sprite CurrentTile(int pick)
    {
        if (levelManager == null || !levelManager.IsAlive) levelManager = FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>();
        if (levelManager != null && levelTiles.TryGetValue(levelManager.levelName, out var set)) return set[pick];
        return pick switch
        {
            0 => tile1,
            1 => tile2,
            2 => tile4,
            _ => tile3,
        };
    }
}
