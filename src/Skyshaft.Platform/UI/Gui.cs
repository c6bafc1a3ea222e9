using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>How an immediate-mode label looks. Sizes are view pixels.</summary>
public sealed class GuiStyle
{
    public int fontSize { get; set; } = 14;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public Color textColor { get; set; } = Color.White;
    public bool wordWrap { get; set; }
}

/// <summary>
/// Immediate-mode drawing for a component's <see cref="Component.OnGUI"/>: each call adds to the
/// frame being drawn, over every canvas. Rectangles are view pixels with the origin at the top
/// left. Outside <see cref="Component.OnGUI"/> the calls draw nothing.
/// A label allocates nothing; a multi-line or wrapped one lays out per call.
/// </summary>
public static class Gui
{
    [ThreadStatic] private static UiDrawList? target;
    [ThreadStatic] private static ITextMeasurer? measurer;
    [ThreadStatic] private static TextLayout? scratch;
    [ThreadStatic] private static UiSystem? ui;

    internal static void Begin(UiDrawList list, ITextMeasurer m, UiSystem system)
    {
        target = list;
        measurer = m;
        ui = system;
    }

    internal static void End()
    {
        target = null;
        measurer = null;
        ui = null;
    }

    public static void Label(Rect position, string? text, GuiStyle style) => Label(position, text.AsMemory(), style);

    /// <summary>A filled rectangle, under what is drawn after it.</summary>
    public static void Box(Rect position, Color color) => target?.AddRect(position, color);

    /// <summary>A label from characters the caller keeps unchanged until the frame is drawn (a buffer it rewrites, not a new string).</summary>
    public static void Label(Rect position, ReadOnlyMemory<char> text, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (target == null || measurer == null || ui == null || text.IsEmpty) return;
        var px = ui.FontPixels(style.fontSize);
        if (!style.wordWrap && !text.Span.Contains('\n'))
        {
            var w = measurer.Width(text.Span, px);
            var x = position.x + (position.width - w) * TextAnchors.Horizontal(style.alignment);
            var y = position.y + (position.height - px) * TextAnchors.Vertical(style.alignment);
            target.AddText(text, new Rect(MathF.Round(x), MathF.Round(y), w, px), px, style.textColor);
            return;
        }
        var layout = scratch ??= new TextLayout();
        layout.Invalidate();
        layout.Update(text, px, style.wordWrap ? position.width : 0, position.width, 1.2f, TextAnchors.Horizontal(style.alignment), false, null, measurer);
        Text.EmitLayout(target, layout, position, px, style.alignment, style.textColor, null);
    }
}
