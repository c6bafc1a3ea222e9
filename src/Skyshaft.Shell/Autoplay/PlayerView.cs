using System.Globalization;
using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Shell.Autoplay;

/// <summary>
/// What a player can see of the game, and nothing more: where tagged objects with a drawn sprite
/// are on screen, and the shown UI (texts, buttons, whether a button is greyed). The autoplayer
/// decides from this alone; it never reads the generator's plans or any component's state.
/// </summary>
internal sealed class PlayerView(GameHost host)
{
    private readonly List<GameObject> tagged = new(64);
    private readonly List<Text> texts = new(64);

    /// <summary>The shown UI texts, refreshed by <see cref="LookAtUi"/>.</summary>
    public IReadOnlyList<Text> Texts => texts;

    /// <summary>Lays the UI out as it was drawn and collects its shown texts (one walk: what a press would hit is the frame's own to work out).</summary>
    public void LookAtUi() => host.Ui.CollectTexts(texts);

    /// <summary>Whether a shown text reads exactly <paramref name="label"/>.</summary>
    public bool Shows(string label)
    {
        for (var i = 0; i < texts.Count; i++)
            if (texts[i].chars.SequenceEqual(label)) return true;
        return false;
    }

    /// <summary>The index of the shown text that reads <paramref name="label"/>, or -1.</summary>
    public int IndexOf(string label)
    {
        for (var i = 0; i < texts.Count; i++)
            if (texts[i].chars.SequenceEqual(label)) return i;
        return -1;
    }

    /// <summary>The shown button labelled <paramref name="label"/> (or so named), if a press would work it.</summary>
    public Button? UsableButton(string label)
    {
        var b = ButtonLabelled(label) ?? host.Ui.Find(label)?.GetComponent<Button>();
        return b != null && b.IsInteractable() ? b : null;
    }

    /// <summary>The shown object named <paramref name="name"/> (for rows whose buttons carry no fixed label).</summary>
    public RectTransform? Named(string name) => host.Ui.Find(name);

    private Button? ButtonLabelled(string label)
    {
        for (var i = 0; i < texts.Count; i++)
        {
            if (!texts[i].chars.SequenceEqual(label)) continue;
            for (var node = texts[i].transform; node != null; node = node.Parent)
            {
                var b = node.GameObject.GetComponent<Button>();
                if (b != null) return b;
            }
        }
        return null;
    }

    /// <summary>The first shown text under <paramref name="node"/>, or null.</summary>
    public static Text? TextUnder(Transform node)
    {
        var own = node.GameObject.GetComponent<Text>();
        if (own != null && own.enabled && node.GameObject.ActiveInHierarchy) return own;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = TextUnder(children[i]);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>A money amount as the UI writes it ("$ 1,200", "$40"); null when the text holds no number.</summary>
    public static long? Money(ReadOnlySpan<char> text)
    {
        long value = 0;
        var digits = 0;
        foreach (var c in text)
        {
            if (c is >= '0' and <= '9')
            {
                if (value > long.MaxValue / 10 - 10) return null;
                value = value * 10 + (c - '0');
                digits++;
            }
            else if (c is not ('$' or ' ' or ',')) return null;
        }
        return digits > 0 ? value : null;
    }

    /// <summary>A height as the HUD writes it ("1,234 m"; a bare "123" too), or null.</summary>
    public static float? Number(ReadOnlySpan<char> text)
    {
        if (text.EndsWith(" m", StringComparison.Ordinal)) text = text[..^2];
        if (text.Length == 0 || text.Length >= 16 || !char.IsAsciiDigit(text[0])) return null;
        Span<char> digits = stackalloc char[16];
        var n = 0;
        foreach (var c in text)
        {
            if (c != ',') digits[n++] = c;
        }
        return float.TryParse(digits[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>The world position of the first drawn object tagged <paramref name="tag"/>, if there is one.</summary>
    public bool TryFind(string tag, out GameObject found, out Vector2 position)
    {
        host.FindAllWithTag(tag, tagged);
        for (var i = 0; i < tagged.Count; i++)
        {
            if (!Drawn(tagged[i])) continue;
            found = tagged[i];
            position = Position(found);
            return true;
        }
        found = null!;
        position = default;
        return false;
    }

    /// <summary>Every drawn object tagged <paramref name="tag"/> that is inside the view, into <paramref name="into"/> (not cleared).</summary>
    public void OnScreen(string tag, List<GameObject> into)
    {
        host.FindAllWithTag(tag, tagged);
        var cam = Camera.main;
        if (cam == null) return;
        for (var i = 0; i < tagged.Count; i++)
        {
            var go = tagged[i];
            if (!Drawn(go)) continue;
            var s = cam.WorldToScreenPoint(go.Transform.Position);
            if (s.X >= 0 && s.X <= Screen.width && s.Y >= 0 && s.Y <= Screen.height) into.Add(go);
        }
    }

    public static Vector2 Position(GameObject go)
    {
        var p = go.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A world point as a view pixel, the way the window maps a pointer.</summary>
    public static Vector2 ToScreen(Vector2 world)
    {
        var cam = Camera.main;
        if (cam == null) return default;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Half the view's height and width in world units.</summary>
    public static Vector2 HalfView()
    {
        var cam = Camera.main;
        if (cam == null) return new Vector2(2.8f, 5f);
        return new Vector2(cam.orthographicSize * cam.aspect, cam.orthographicSize);
    }

    /// <summary>The picture the object shows (its own sprite renderer's, else a child's), or null.</summary>
    public static string? Looks(GameObject go)
    {
        var sr = go.GetComponent<SpriteRenderer>() ?? go.GetComponentInChildren<SpriteRenderer>();
        return sr?.sprite?.ResourcePath;
    }

    /// <summary>On an active object, with a sprite renderer that draws something (its own or a child's).</summary>
    private static bool Drawn(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroying || !go.ActiveInHierarchy) return false;
        var sr = go.GetComponent<SpriteRenderer>() ?? go.GetComponentInChildren<SpriteRenderer>();
        return sr != null && sr.enabled && sr.sprite != null && sr.gameObject.ActiveInHierarchy;
    }
}
