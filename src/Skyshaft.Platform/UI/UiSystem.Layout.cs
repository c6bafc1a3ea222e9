namespace Skyshaft.Platform.UI;

/// <summary>
/// The kept layout: every shown UI object in draw order with its rectangle, so the walks of a
/// frame (the pointer's, a look at the texts, the draw) read one layout, each in one pass down a
/// list, and lay out again only what changed since. Before each walk:
/// 1. the tree (which objects are shown, in what order, under which canvas, which show a text
///    or take a press) is gathered again when a UI object was made, destroyed, switched on or
///    off or given another parent, gained or lost a graphic, control or mask (or a mask was
///    switched), or the shown canvases changed;
/// 2. every control refreshes its look (a slider sets its fill's anchors from its value);
/// 3. what changed is placed again with everything under it, parents first, each row laying out
///    its children before they are placed: a rectangle, a UI object's transform or a row that
///    changed (a bar's fill as the fuel burns moves nothing else; a row's child moves the row), and all of a canvas's objects
///    when it lands elsewhere on the view (another view size, a world canvas seen from elsewhere).
/// </summary>
public sealed partial class UiSystem
{
    private struct LaidOut
    {
        public RectTransform Node;
        /// <summary>The parent's index, or -1 at a canvas's root.</summary>
        public int Parent;
        /// <summary>The index just past the last of its descendants.</summary>
        public int End;
        public int Canvas;
        /// <summary>Canvas units, y up.</summary>
        public Rect Rect;
        /// <summary>View pixels, y down.</summary>
        public Rect View;
        /// <summary>What the masks above it leave of the screen, in screen pixels.</summary>
        public Rect Clip;
        public bool Clipped;
        /// <summary>It (and so everything under it) is to be placed again.</summary>
        public bool Moved;
    }

    private readonly record struct LaidCanvas(Canvas Canvas, CanvasMap Map, Rect Root);

    private LaidOut[] nodes = new LaidOut[64];
    private int nodeCount;
    // The objects a look at the texts and the pointer's walk visit, in draw order: most of a screen is neither.
    private readonly List<int> textNodes = new(64);
    private readonly List<int> hitNodes = new(64);
    private readonly List<int> masks = new(4);
    private readonly List<Canvas> sorted = new(8);
    private readonly List<LaidCanvas> laidCanvases = new(8);
    private int treeVersion;
    private int laidTree = -1;
    private bool anyMoved;
    private int canvasVersion;
    private int laidCanvasVersion = -1;
    private int laidWidth;
    private int laidHeight;

    /// <summary>A canvas's own settings changed (its reference size, scale rule, mode): its objects are placed again.</summary>
    internal void CanvasChanged() => canvasVersion++;

    /// <summary>
    /// The canvas rectangle of <paramref name="node"/> as laid out, while nothing it stands on has
    /// changed since: what game code asks of a rectangle each frame (a bar's width) is read, not worked out again up the tree.
    /// </summary>
    internal bool TryKeptRect(RectTransform node, out Rect rect)
    {
        rect = default;
        var at = node.laidAt;
        if (at < 0 || at >= nodeCount || nodes[at].Node != node || treeVersion != laidTree
            || canvasVersion != laidCanvasVersion || Screen.width != laidWidth || Screen.height != laidHeight) return false;
        for (var i = at; i >= 0; i = nodes[i].Parent)
        {
            if (nodes[i].Moved) return false;
        }
        rect = nodes[at].Rect;
        return true;
    }

    /// <summary>The rectangle of <paramref name="node"/> changed (its anchors, size, transform, or a row's settings): it is placed again with everything under it.</summary>
    internal void LayoutChanged(RectTransform node)
    {
        var at = node.laidAt;
        if (at < 0 || at >= nodeCount || nodes[at].Node != node) return; // not shown: a change of what is shown gathers it
        // A row's children are laid out by their sizes: one that changed moves its neighbours too.
        var parent = nodes[at].Parent;
        if (parent >= 0 && nodes[parent].Node.layout is { enabled: true }) at = parent;
        nodes[at].Moved = true;
        anyMoved = true;
    }

    /// <summary>A UI object came, went, was switched on or off or moved to another parent: gather the tree again.</summary>
    internal void TreeChanged() => treeVersion++;

    /// <summary>Forgets the kept layout, so the next walk lays everything out afresh (a test holds the kept one to it).</summary>
    public void ForgetLayout() => laidTree = -1;

    private void Layout()
    {
        SortCanvases();
        var regather = treeVersion != laidTree || sorted.Count != laidCanvases.Count || canvasVersion != laidCanvasVersion;
        laidCanvasVersion = canvasVersion;
        laidWidth = Screen.width;
        laidHeight = Screen.height;
        for (var i = 0; i < sorted.Count && !regather; i++)
        {
            var c = sorted[i];
            var map = c.Map();
            var laid = laidCanvases[i];
            if (laid.Canvas != c || laid.Map.Valid != map.Valid)
            {
                regather = true;
                break;
            }
            var root = map.Valid ? c.RootRect(c.rectTransform) : default;
            if (laid.Map != map || laid.Root != root)
            {
                laidCanvases[i] = new LaidCanvas(c, map, root);
                MoveCanvas(i);
            }
        }
        if (regather) Gather();
        for (var i = 0; i < nodeCount; i++)
        {
            var control = nodes[i].Node.selectable;
            if (control != null && control.IsAlive) control.Refresh();
        }
        if (anyMoved) Place();
    }

    /// <summary>Every object of the canvas laid out <paramref name="index"/>th is to be placed again.</summary>
    private void MoveCanvas(int index)
    {
        for (var i = 0; i < nodeCount; i++)
        {
            if (nodes[i].Parent >= 0 || nodes[i].Canvas != index) continue;
            nodes[i].Moved = true;
            anyMoved = true;
        }
    }

    private void Gather()
    {
        nodeCount = 0;
        textNodes.Clear();
        hitNodes.Clear();
        laidCanvases.Clear();
        for (var i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var map = c.Map();
            var root = c.rectTransform;
            laidCanvases.Add(new LaidCanvas(c, map, map.Valid ? c.RootRect(root) : default));
            if (map.Valid) Gather(root, -1, i);
        }
        laidTree = treeVersion;
        anyMoved = nodeCount > 0;
    }

    private void Gather(RectTransform node, int parent, int canvas)
    {
        var at = nodeCount++;
        if (at == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        nodes[at] = new LaidOut { Node = node, Parent = parent, Canvas = canvas, Moved = parent < 0 };
        node.laidAt = at;
        if (node.graphic is Text) textNodes.Add(at);
        if (node.graphic != null || node.selectable != null || node.scroll != null || node.trigger != null) hitNodes.Add(at);
        var children = node.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var child = go.GetComponent<RectTransform>();
            if (child != null) Gather(child, at, canvas);
        }
        nodes[at].End = nodeCount;
    }

    /// <summary>Places again what moved, each with everything under it.</summary>
    private void Place()
    {
        anyMoved = false;
        for (var i = 0; i < nodeCount;)
        {
            if (!nodes[i].Moved)
            {
                i++;
                continue;
            }
            // What a row moves lies under it, so it is placed later in this same pass.
            var end = nodes[i].End;
            for (var j = i; j < end; j++)
            {
                ref var n = ref nodes[j];
                var canvas = laidCanvases[n.Canvas];
                if (n.Parent < 0)
                {
                    n.Rect = canvas.Root;
                    n.Clip = default;
                    n.Clipped = false;
                }
                else
                {
                    ref var p = ref nodes[n.Parent];
                    n.Rect = n.Node.Place(p.Rect);
                    if (p.Node.mask is { enabled: true })
                    {
                        var own = CanvasMap.ViewToScreen(p.View);
                        n.Clip = p.Clipped ? p.Clip.Intersect(own) : own;
                        n.Clipped = true;
                    }
                    else
                    {
                        n.Clip = p.Clip;
                        n.Clipped = p.Clipped;
                    }
                }
                n.View = canvas.Map.ToView(n.Rect);
                n.Moved = false;
                var row = n.Node.layout;
                if (row != null && row.enabled) row.Apply(n.Rect);
            }
            i = end;
        }
        anyMoved = false;
    }

    private void SortCanvases()
    {
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsAlive || !c.enabled || !c.gameObject.ActiveInHierarchy) continue;
            if (c.rectTransform.parent != null) continue; // a canvas inside another draws with it
            // Insertion keeps creation order among equal sorting orders.
            var at = sorted.Count;
            while (at > 0 && Before(c, sorted[at - 1])) at--;
            sorted.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.gameObject.Id < b.gameObject.Id;
}
