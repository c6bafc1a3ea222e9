namespace Skyshaft.Platform.UI;

/// <summary>
/// The kept layout: every shown UI object in draw order with its rectangle, so the walks of a
/// frame (the pointer's, a look at the texts, the draw) read one layout, each in one pass down a
/// list, and lay out again only what changed since. Before each walk:
/// 1. the tree (which objects are shown, in what order, under which canvas) is gathered again
///    when a UI object was made, destroyed, switched on or off or given another parent, or the
///    shown canvases changed;
/// 2. every control refreshes its look (a slider sets its fill's anchors from its value);
/// 3. the rectangles are placed again, parents first, each row laying out its children before
///    they are placed, when a rectangle, a UI object's transform or a row changed, or a canvas
///    lands elsewhere on the view (another view size, a world canvas seen from elsewhere).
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
        /// <summary>The masks above it, in screen pixels, worked out by each walk (a mask can be switched off).</summary>
        public Rect Clip;
        public bool Clipped;
    }

    private readonly record struct LaidCanvas(Canvas Canvas, CanvasMap Map, Rect Root);

    private LaidOut[] nodes = new LaidOut[64];
    private int nodeCount;
    private readonly List<int> masks = new(4);
    private readonly List<Canvas> sorted = new(8);
    private readonly List<LaidCanvas> laidCanvases = new(8);
    private int treeVersion;
    private int laidTree = -1;
    private int layoutVersion;
    private int laidLayout = -1;

    /// <summary>A rectangle, a UI object's transform or a row's settings changed: place the rectangles again.</summary>
    internal void LayoutChanged() => layoutVersion++;

    /// <summary>A UI object came, went, was switched on or off or moved to another parent: gather the tree again.</summary>
    internal void TreeChanged()
    {
        treeVersion++;
        layoutVersion++;
    }

    /// <summary>Forgets the kept layout, so the next walk lays everything out afresh (a test holds the kept one to it).</summary>
    public void ForgetLayout()
    {
        laidTree = -1;
        laidLayout = -1;
    }

    private void Layout()
    {
        SortCanvases();
        var regather = treeVersion != laidTree || sorted.Count != laidCanvases.Count;
        var replace = false;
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
                replace = true;
            }
        }
        if (regather) Gather();
        for (var i = 0; i < nodeCount; i++)
        {
            var control = nodes[i].Node.selectable;
            if (control != null && control.IsAlive) control.Refresh();
        }
        if (regather || replace || layoutVersion != laidLayout) Place();
    }

    private void Gather()
    {
        nodeCount = 0;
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
    }

    private void Gather(RectTransform node, int parent, int canvas)
    {
        var at = nodeCount++;
        if (at == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        nodes[at] = new LaidOut { Node = node, Parent = parent, Canvas = canvas };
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

    private void Place()
    {
        for (var i = 0; i < nodeCount; i++)
        {
            ref var n = ref nodes[i];
            var canvas = laidCanvases[n.Canvas];
            n.Rect = n.Parent < 0 ? canvas.Root : n.Node.Place(nodes[n.Parent].Rect);
            n.View = canvas.Map.ToView(n.Rect);
            var row = n.Node.layout;
            if (row != null && row.enabled) row.Apply(n.Rect);
        }
        // What the rows moved was placed after them in this pass.
        laidLayout = layoutVersion;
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
