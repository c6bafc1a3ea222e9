using Skyshaft.Platform;
using Skyshaft.Platform.UI;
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
    PauseMenu Pause,
    LevelBanner Banner,
    Button PlayAgainButton,
    Text ResultsHeight,
    Text ResultsLevel,
    Text ResultsBest,
    GameObject NewBestBadge,
    RunChart Chart,
    ResultsBurst Burst);
