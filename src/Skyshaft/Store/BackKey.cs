using Skyshaft.Platform;

namespace Skyshaft.Store;

/// <summary>
/// The back key (Esc) of a screen with a back button: it runs <see cref="onBack"/>, unless an
/// advert covers the screen, which takes the key itself.
/// </summary>
public sealed class BackKey : Component
{
    public const string Key = KeyName.Escape;

    public Action? onBack;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key) || Host.FindComponent<AdCard>() != null) return;
        onBack?.Invoke();
    }
}
