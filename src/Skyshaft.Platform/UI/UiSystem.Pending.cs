namespace Skyshaft.Platform.UI;

// Placeholder until the UI controls land; replaced whole by them.
public sealed partial class UiSystem
{
    internal void HandlePointer() { }
}
