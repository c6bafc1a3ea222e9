using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Run;

namespace Skyshaft.Scenery;

/// <summary>
/// The decorative background in three layers that scroll slower than the walls, for depth:
/// loose tiles dropped in at the top (v / 550 per frame), a two-piece pipe column (v / 500, sliding
/// against the avatar's x / 10) and a two-piece scaffolding column (v / 400, against x / 5).
/// Steps are per frame, as the walls'. A loose tile that has fallen out is put away and dropped in
/// again later, so the climb makes no garbage.
/// </summary>
public sealed class BackGroundManager : Component
{
    /// <summary>Height of one pipe or scaffolding piece; two stacked pieces cover the view.</summary>
    private const float PieceHeight = 14.3f;
    private const float TileFall = 550f;
    private const float PipeFall = 500f;
    private const float ScaffoldFall = 400f;

    public string tilePrefab = "Background/Tile";
    public string scaffholding = "Background/Scaffolding";
    public string pipes = "Background/Pipes";
    public float maxDelay = 3f;
    /// <summary>The loose piece that drifts past in each higher level, by level name; the others show the tile prefab's own plate.</summary>
    public readonly Dictionary<string, Sprite> levelPieces = new(StringComparer.Ordinal);
    public Sprite? plate;
    private LevelManager? levelManager;
    private Launcher? launcher;
    private float spawnDelay;
    private List<GameObject> tileList = null!;
    private List<GameObject> scaffholdingList = null!;
    private List<GameObject> pipesList = null!;
    private float lowestHeight;

    internal IReadOnlyList<GameObject> Tiles => tileList;
    internal IReadOnlyList<GameObject> Pipes => pipesList;
    internal IReadOnlyList<GameObject> Scaffolding => scaffholdingList;

    protected override void Start()
    {
        tileList = new List<GameObject>(8);
        scaffholdingList = new List<GameObject>(2);
        pipesList = new List<GameObject>(2);
        spawnDelay = maxDelay;
        lowestHeight = -10f;
        StartPipes();
        StartScaffholding();
    }

    protected override void Update()
    {
        if (GameFreeze.on) return;
        launcher ??= FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        var v = launcher?.GetSpeed() ?? 0f;
        if (spawnDelay <= 0)
        {
            spawnDelay = maxDelay;
            SpawnNewTile();
        }
        else
        {
            spawnDelay -= v / TileFall;
        }
        UpdateTiles(v);
        UpdatePipes(v);
        UpdateScaffholding(v);
    }

    private void StartPipes() => StartColumn(pipes, pipesList);

    private void StartScaffholding() => StartColumn(scaffholding, scaffholdingList);

    private void StartColumn(string prefab, List<GameObject> column)
    {
        column.Insert(0, Piece(prefab, Vector3.Zero));
        column.Insert(0, Piece(prefab, column[^1].Transform.Position + new Vector3(0, PieceHeight, 0)));
    }

    private void SpawnNewTile()
    {
        var x = LooksRandom.Range(-3f, 3f);
        var z = LooksRandom.Range(1, 5);
        var tile = Piece(tilePrefab, new Vector3(x, 6f, z));
        if (levelManager == null || !levelManager.IsAlive) levelManager = FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>();
        // A reused piece is redrawn as the level it now drifts through.
        if (tile.GetComponent<SpriteRenderer>() is { } sr && plate != null)
            sr.sprite = levelManager != null && levelPieces.TryGetValue(levelManager.levelName, out var piece) ? piece : plate;
        tileList.Insert(0, tile);
    }

    private void UpdateTiles(float v)
    {
        var step = new Vector3(0, -v / TileFall, 0);
        for (var i = 0; i < tileList.Count; i++)
        {
            var tile = tileList[i];
            tile.Transform.Position += step;
            if (tile.Transform.Position.Y < lowestHeight)
            {
                Host.Recycle(tile);
                tileList.RemoveAt(i);
                i--;
            }
        }
    }

    private void UpdatePipes(float v) => UpdateColumn(pipesList, v / PipeFall, 10f);

    private void UpdateScaffholding(float v) => UpdateColumn(scaffholdingList, v / ScaffoldFall, 5f);

    private void UpdateColumn(List<GameObject> column, float fall, float slideDivisor)
    {
        var avatarX = launcher != null ? launcher.transform.Position.X : 0f;
        foreach (var piece in column)
        {
            var p = piece.Transform.Position;
            piece.Transform.Position = new Vector3(-avatarX / slideDivisor, p.Y - fall, p.Z);
        }
        while (column[^1].Transform.Position.Y < -PieceHeight)
        {
            var bottom = column[^1];
            var r = MathF.Abs(bottom.Transform.Position.Y - PieceHeight) % (2 * PieceHeight);
            // The piece itself goes back on top: the same picture, and no garbage from the climb.
            column.RemoveAt(column.Count - 1);
            bottom.Transform.Position = new Vector3(0, PieceHeight - r, 0);
            column.Insert(0, bottom);
        }
    }

    private GameObject Piece(string prefab, Vector3 worldPosition)
    {
        var go = Instantiate(prefab, transform);
        go.Transform.Position = worldPosition;
        return go;
    }
}
