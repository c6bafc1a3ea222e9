using System.Numerics;
using System.Text.Json;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>
/// Lays out the canvases, routes the pointer to their controls and turns them into draw commands.
///
/// Each frame:
/// 1. <see cref="HandlePointer"/> (the host, before Updates): lay out, then one press, drag, release
///    or cancel of the pointer goes to the topmost target under it; controls fire their events here;
/// 2. the game's Updates, which may check <see cref="ConsumedPointerThisFrame"/> or
///    <see cref="PointerOverUi"/> so a tap the UI took does not also become a game action;
/// 3. <see cref="BuildDrawList"/> (the backend, after the frame): lay out again, emit every canvas
///    in ascending sorting order, each tree parent first, children in sibling order, then every
///    immediate-mode label drawn by an <see cref="Component.OnGUI"/>.
///
/// The pointer is the first touch, or the left mouse button when no finger is down. A press on a
/// target that is not an interactable control (a panel, a greyed button) presses nothing but is
/// still the UI's. A press and release on the same button clicks it; a release elsewhere cancels.
///
/// Usage, in a scene builder:
/// <code>
/// var canvas = UiBuilder.Canvas(host, "HUD", new Vector2(270, 480));
/// var shop = UiBuilder.Button(canvas.gameObject, "ShopButton", "Store", 16);
/// shop.rectTransform.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(80, 28));
/// shop.onClick.AddListener(levelManager.LoadStore);
/// var fuel = UiBuilder.Slider(canvas.gameObject, "FuelSlider", 0, 1, 1, Color.Black, fuelColour, interactable: false);
/// </code>
/// in game input, so a tap on a button is not also a throw:
/// <code>
/// if (Host.Ui.ConsumedPointerThisFrame) return;
/// </code>
/// in a component that draws an immediate-mode label:
/// <code>
/// protected override bool HasGui => true;
/// protected override void OnGUI() => Gui.Label(new Rect(0, 0, Screen.width, 20), fpsText, style);
/// </code>
/// and in the backend: set <see cref="TextMeasurer"/> (and <see cref="FontPixelStep"/> for a pixel
/// font) once, then every drawn frame <c>host.Ui.BuildDrawList(list)</c> and draw
/// <c>list.Commands</c> in order (view pixels, origin top left).
/// </summary>
public sealed partial class UiSystem
{
    private struct Hit
    {
        public RectTransform Node;
        public Rect Screen;
        public Rect Clip;
        public bool Clipped;
    }

    private enum Visit : byte { Hits, Draw, Find, Texts, Fit }

    private readonly GameHost host;
    private readonly List<Canvas> canvases = new(8);
    private readonly List<Component> gui = new(8);
    private readonly Dictionary<string, SliceBorder> borders = new(StringComparer.Ordinal);
    private Hit[] hits = new Hit[64];
    private int hitCount;
    private Selectable? pressed;
    private bool pressing;
    private bool pressOnUi;
    private int pressFinger = -1;
    private ScrollRect? scroll;
    private PointerTrigger? trigger;
    private Vector2 pressAt;
    private Vector2 lastAt;

    // Per-walk arguments, kept in fields so the recursive walk needs no closures.
    private UiDrawList? drawTarget;
    private string? findName;
    private RectTransform? found;
    private List<Text>? textsTarget;

    internal UiSystem(GameHost host) => this.host = host;

    internal GameHost Host => host;

    /// <summary>The font's measurer; the backend sets its own, headless hosts measure a fixed-width font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new MonospaceTextMeasurer();

    /// <summary>
    /// When above 0, text sizes in view pixels snap to whole multiples of it (at least one): a pixel
    /// font draws crisp only at whole multiples of its cell height. 0 rounds to whole pixels.
    /// </summary>
    public float FontPixelStep { get; set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The drawn size of a font of <paramref name="pixels"/> view pixels.</summary>
    public float FontPixels(float pixels)
    {
        if (!(pixels > 0)) pixels = 1;
        var step = FontPixelStep;
        return step > 0 ? MathF.Max(1, MathF.Round(pixels / step)) * step : MathF.Max(1, MathF.Round(pixels));
    }

    /// <summary>The pointer is over a UI target (as laid out at the start of this frame).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>
    /// This frame's pointer belongs to the UI: it was pressed on a UI target, is held or dragged in a
    /// press that began on one, or was released over one or at the end of such a press.
    /// </summary>
    public bool ConsumedPointerThisFrame { get; private set; }

    /// <summary>The control being pressed or dragged, if any.</summary>
    public Selectable? PressedControl => pressed;

    /// <summary>True when a tap at <paramref name="screenPoint"/> (pixels, origin bottom left) would land on the UI.</summary>
    public bool IsOverUi(Vector2 screenPoint) => TopmostAt(screenPoint) != null;

    /// <summary>Applies the layouts and works out what the pointer can hit, as drawn now.</summary>
    public void UpdateLayout() => WalkAll(Visit.Hits);

    /// <summary>
    /// Fills <paramref name="list"/> (cleared first) with this frame's UI in draw order, view pixels,
    /// origin top left, immediate-mode labels last. Reuses the list's storage.
    /// </summary>
    public void BuildDrawList(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        drawTarget = list;
        try
        {
            WalkAll(Visit.Draw);
            DrawFocus(list);
        }
        finally
        {
            drawTarget = null;
        }
        Gui.Begin(list, TextMeasurer, this);
        try
        {
            var count = gui.Count;
            for (var i = 0; i < count && i < gui.Count; i++)
            {
                var c = gui[i];
                if (c.IsAlive && c.enabled && c.IsStarted && c.gameObject.ActiveInHierarchy) c.OnGUI();
            }
        }
        finally
        {
            Gui.End();
        }
    }

    /// <summary>The first shown UI object of this name, in draw order (for scripted taps and tests).</summary>
    public RectTransform? Find(string name)
    {
        findName = name;
        found = null;
        try
        {
            WalkAll(Visit.Find);
            return found;
        }
        finally
        {
            findName = null;
            found = null;
        }
    }

    /// <summary>Every shown, non-empty text, in draw order, into a list the caller keeps (cleared first).</summary>
    public void CollectTexts(List<Text> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        textsTarget = into;
        try
        {
            WalkAll(Visit.Texts);
        }
        finally
        {
            textsTarget = null;
        }
    }

    /// <summary>The nine-slice border the art manifest gives a sprite ("border": [left, bottom, right, top]), or none.</summary>
    public SliceBorder BorderOf(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (borders.TryGetValue(sprite.ResourcePath, out var known)) return known;
        var b = default(SliceBorder);
        try
        {
            if (host.Assets.Manifest.TryGetProperty("sprites", out var all) && all.TryGetProperty(sprite.ResourcePath, out var entry)
                && entry.TryGetProperty("border", out var e) && e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
                b = new SliceBorder(e[0].GetInt32(), e[1].GetInt32(), e[2].GetInt32(), e[3].GetInt32());
        }
        catch (Exception ex) when (ex is AssetException or InvalidOperationException or FormatException)
        {
            Log.WarnOnce("ui-border-" + sprite.ResourcePath, $"Sprite \"{sprite.ResourcePath}\" has no readable nine-slice border ({ex.Message}); it is stretched whole.");
        }
        borders[sprite.ResourcePath] = b;
        return b;
    }

    internal void Add(Canvas c) => canvases.Add(c);

    internal void Remove(Canvas c) => canvases.Remove(c);

    internal void AddGui(Component c) => gui.Add(c);

    internal void RemoveGui(Component c) => gui.Remove(c);

    /// <summary>The pointer's events for this frame (frame step 5, before Updates).</summary>
    internal void HandlePointer()
    {
        ConsumedPointerThisFrame = false;
        UpdateLayout();

        bool down = false, up = false, cancel = false, move = false;
        var downFinger = -1;
        Vector2 pos;
        var touches = Input.touchCount;
        if (touches > 0)
        {
            pos = Input.GetTouch(0).Position;
            if (pressing && pressFinger >= 0)
            {
                var at = FindFinger(pressFinger);
                if (at < 0) cancel = true;
                else
                {
                    var t = Input.GetTouch(at);
                    pos = t.Position;
                    if (t.Phase == TouchPhase.Ended) up = true;
                    else if (t.Phase == TouchPhase.Canceled) cancel = true;
                    else move = true;
                }
            }
            else if (!pressing)
            {
                for (var i = 0; i < touches && !down; i++)
                {
                    var t = Input.GetTouch(i);
                    if (t.Phase != TouchPhase.Began) continue;
                    down = true;
                    downFinger = t.FingerId;
                    pos = t.Position;
                }
                for (var i = 0; i < touches && !down && !up; i++)
                {
                    var t = Input.GetTouch(i);
                    if (t.Phase != TouchPhase.Ended) continue;
                    // A lift with no press seen (a scripted release): only whether the UI takes it.
                    up = true;
                    pos = t.Position;
                }
            }
        }
        else
        {
            pos = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (pressing && pressFinger >= 0) cancel = true; // the finger went without an end
            down = Input.GetMouseButtonDown(0);
            if (Input.GetMouseButtonUp(0)) up = true;
            else if (Input.GetMouseButton(0) && pressing && !down) move = true;
        }

        if (cancel) EndPress(pos, cancelled: true);
        if (down)
        {
            if (pressing) EndPress(pos, cancelled: true);
            var hit = TopmostAt(pos);
            pressing = true;
            pressFinger = downFinger;
            pressOnUi = hit != null;
            pressAt = lastAt = pos;
            scroll = ScrollFrom(hit);
            trigger = TriggerFrom(hit);
            trigger?.onPointerDown.Invoke();
            if (hit != null)
            {
                var control = PressableFrom(hit);
                if (control != null)
                {
                    pressed = control;
                    control.PointerDown(pos);
                }
            }
        }
        if (pressing && pressOnUi) ConsumedPointerThisFrame = true;
        if ((move || up) && scroll != null) Scroll(pos);
        if (move && pressed != null) pressed.PointerMove(pos, PressableFrom(TopmostAt(pos)) == pressed);
        if (up)
        {
            if (pressOnUi || TopmostAt(pos) != null) ConsumedPointerThisFrame = true;
            EndPress(pos, cancelled: false);
        }
        if (pressed != null && !pressed.IsInteractable())
        {
            // Switched off or greyed mid-press: the press ends, and its release is still the UI's.
            var p = pressed;
            pressed = null;
            if (p.IsAlive) p.PointerCancel();
        }
        pressed?.Tick(Time.unscaledDeltaTime);
        PointerOverUi = TopmostAt(pos) != null;
        if (down) Focused = null; // the pointer took over: the keyboard's focus goes
        HandleFocusKeys();
    }

    private void EndPress(Vector2 pos, bool cancelled)
    {
        var p = pressed;
        pressed = null;
        pressing = false;
        pressOnUi = false;
        pressFinger = -1;
        if (scroll != null) scroll.isDragging = false;
        scroll = null;
        if (trigger != null) EndTrigger(cancelled ? null : TriggerFrom(TopmostAt(pos)));
        if (p == null || !p.IsAlive) return;
        if (cancelled) p.PointerCancel();
        else p.PointerUp(pos, PressableFrom(TopmostAt(pos)) == p);
    }

    /// <summary>Drags the scroll view under the press once the pointer has moved far enough; a slider keeps its own drag.</summary>
    private void Scroll(Vector2 pos)
    {
        var view = scroll!;
        if (!view.IsAlive || !view.enabled || !view.gameObject.ActiveInHierarchy)
        {
            view.isDragging = false;
            scroll = null;
            return;
        }
        if (!view.isDragging)
        {
            if (pressed is Slider || Vector2.Distance(pos, pressAt) <= view.dragThreshold) return;
            view.isDragging = true;
            var p = pressed;
            pressed = null;
            if (p != null && p.IsAlive) p.PointerCancel();
            EndTrigger(null);
        }
        view.DragBy(pos - lastAt);
        lastAt = pos;
    }

    /// <summary>Ends the trigger's press; it is clicked when the release landed on it (<paramref name="releasedOn"/>).</summary>
    private void EndTrigger(PointerTrigger? releasedOn)
    {
        var t = trigger;
        trigger = null;
        if (t == null || !t.IsAlive) return;
        t.onPointerUp.Invoke();
        if (releasedOn == t && t.enabled && t.gameObject.ActiveInHierarchy) t.onPointerClick.Invoke();
    }

    private static PointerTrigger? TriggerFrom(RectTransform? node)
    {
        for (var n = node; n != null; n = n.parent)
        {
            if (n.trigger != null && n.trigger.enabled && n.trigger.IsAlive) return n.trigger;
        }
        return null;
    }

    private static ScrollRect? ScrollFrom(RectTransform? node)
    {
        for (var n = node; n != null; n = n.parent)
        {
            if (n.scroll != null && n.scroll.enabled && n.scroll.IsAlive) return n.scroll;
        }
        return null;
    }

    private static int FindFinger(int id)
    {
        for (var i = 0; i < Input.touchCount; i++)
        {
            if (Input.GetTouch(i).FingerId == id) return i;
        }
        return -1;
    }

    /// <summary>The interactable control a press on <paramref name="node"/> works: itself or the nearest parent control.</summary>
    private static Selectable? PressableFrom(RectTransform? node)
    {
        for (var n = node; n != null; n = n.parent)
        {
            var s = n.selectable;
            if (s == null || !s.IsAlive || !s.enabled) continue;
            if (s.IsInteractable()) return s;
            if (s.BlocksWhenNotInteractable) return null;
        }
        return null;
    }

    private RectTransform? TopmostAt(Vector2 p)
    {
        for (var i = hitCount - 1; i >= 0; i--)
        {
            ref var h = ref hits[i];
            if (h.Screen.Contains(p) && (!h.Clipped || h.Clip.Contains(p)) && h.Node.IsAlive) return h.Node;
        }
        return null;
    }

    /// <summary>One visit of every shown UI object in draw order, over the kept layout (laid out again first if something changed).</summary>
    private void WalkAll(Visit visit)
    {
        if (visit == Visit.Hits)
        {
            hitCount = 0;
            focusable.Clear();
        }
        Layout();
        if (visit is Visit.Texts or Visit.Hits)
        {
            // Only what shows a text, or could take a press, has anything to give these walks.
            var only = visit == Visit.Texts ? textNodes : hitNodes;
            for (var i = 0; i < only.Count; i++) VisitOne(ref nodes[only[i]], visit);
            return;
        }
        masks.Clear();
        for (var i = 0; i < nodeCount; i++)
        {
            while (masks.Count > 0 && masks[^1] <= i) CloseMask(visit);
            ref var n = ref nodes[i];
            if (VisitOne(ref n, visit)) return;
            if (n.Node.mask is { enabled: true })
            {
                masks.Add(n.End);
                if (visit == Visit.Draw)
                {
                    var own = CanvasMap.ViewToScreen(n.View);
                    drawTarget!.AddClipBegin(CanvasMap.ViewToScreen(n.Clipped ? n.Clip.Intersect(own) : own));
                }
            }
        }
        while (masks.Count > 0) CloseMask(visit);
    }

    private void CloseMask(Visit visit)
    {
        masks.RemoveAt(masks.Count - 1);
        if (visit == Visit.Draw) drawTarget!.AddClipEnd();
    }

    /// <summary>What one visit does at one object; true stops the walk (a find that found).</summary>
    private bool VisitOne(ref LaidOut n, Visit visit)
    {
        var node = n.Node;
        var control = node.selectable;
        var g = node.graphic;
        var shown = g != null && g.enabled && g.IsAlive;
        switch (visit)
        {
            case Visit.Draw:
                if (shown) g!.Emit(drawTarget!, n.View, laidCanvases[n.Canvas].Map.Scale, this);
                break;
            case Visit.Hits:
                var blocks = (shown && g!.raycastTarget)
                    || (control != null && control.IsAlive && control.enabled && (control.interactable || control.BlocksWhenNotInteractable))
                    || (node.scroll != null && node.scroll.enabled)
                    || (node.trigger != null && node.trigger.enabled);
                if (blocks) AddHit(node, CanvasMap.ViewToScreen(n.View), n.Clip, n.Clipped);
                if (control is Button or Slider && control.IsInteractable()) focusable.Add(new FocusTarget(control, CanvasMap.ViewToScreen(n.View)));
                break;
            case Visit.Find:
                if (node.name == findName)
                {
                    found = node;
                    return true;
                }
                break;
            case Visit.Texts:
                if (shown && g is Text t && t.chars.Length > 0 && t.color.a > 0) textsTarget!.Add(t);
                break;
            case Visit.Fit:
                // Clipped texts (a scrolled list) are meant to run past their mask.
                if (shown && !n.Clipped && g is Text fitted && fitted.chars.Length > 0 && fitted.color.a > 0) CheckFit(fitted, n.View);
                break;
        }
        return false;
    }

    private void AddHit(RectTransform node, Rect screen, Rect clip, bool clipped)
    {
        if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
        hits[hitCount++] = new Hit { Node = node, Screen = screen, Clip = clip, Clipped = clipped };
    }
}
