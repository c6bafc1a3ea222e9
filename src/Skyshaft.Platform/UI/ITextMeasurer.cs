namespace Skyshaft.Platform.UI;

/// <summary>Measures text in the backend's font; sizes are view pixels.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize);
}
