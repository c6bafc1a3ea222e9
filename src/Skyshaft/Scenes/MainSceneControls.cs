using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Prefabs;
using Skyshaft.Run;

namespace Skyshaft.Scenes;

/// <summary>The controls of the scene "Main" that the run manager and tests reach.</summary>
public sealed record MainSceneControls(
    Canvas Canvas,
    ProgressPanel Progress,
    Text Height,
    FuelSlider Fuel,
    HealthSlider Health,
    TooltipText Tip,
    TapHereText Hint,
    FPSDisplay Fps,
    Button SettingsButton,
    Button ShopButton,
    GameObject ResultsPage,
    Text ResultsMoney,
    Text ResultsCause,
    Button ResultsShopButton,
    Button ResultsSettingsButton,
    Text SaveNoticeLabel,
    PauseMenu Pause);
