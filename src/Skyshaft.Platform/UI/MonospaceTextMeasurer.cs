namespace Skyshaft.Platform.UI;

/// <summary>
/// Every character as wide as <see cref="Advance"/> × the font size: the headless default, and
/// right for a fixed-width pixel font. The window backend sets its own font's measurer.
/// </summary>
public sealed class MonospaceTextMeasurer(float advance = 0.6f) : ITextMeasurer
{
    public float Advance { get; } = advance;

    public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length * Advance * fontSize;
}
