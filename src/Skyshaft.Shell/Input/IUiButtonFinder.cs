using System.Numerics;

namespace Skyshaft.Shell.Input;

/// <summary>Finds a visible UI button by its label, for scripted presses.</summary>
internal interface IUiButtonFinder
{
    /// <summary>The centre of the button whose label reads <paramref name="label"/>, in screen pixels (origin bottom left).</summary>
    bool TryFindButton(string label, out Vector2 screenPoint);
}
