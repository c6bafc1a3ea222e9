using Skyshaft.Avatar;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>The fuel bar: the share of the tank left. It finds the avatar once it exists.</summary>
public sealed class FuelSlider : Component
{
    public Slider slider = null!;
    public Launcher? launcher;

    protected override void Start() => launcher = null;

    protected override void Update()
    {
        if (launcher == null)
        {
            launcher = FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
            return;
        }
        slider.value = launcher.GetFuel() / launcher.GetMaxFuel();
    }
}
