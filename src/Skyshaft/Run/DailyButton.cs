using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The start screen's "Daily climb" button and the line beside it on today's attempt. Both show
/// only where the host offers the climb (a window's career); a press asks the host to play it.
/// </summary>
public sealed class DailyButton : Component
{
    public Button button = null!;
    public Text today = null!;

    /// <summary>Hidden from the build on, so a host that offers no climb never shows them.</summary>
    protected override void Awake()
    {
        button.gameObject.SetActive(false);
        today.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (Host.Daily is not { } daily) return;
        button.gameObject.SetActive(true);
        today.gameObject.SetActive(true);
        today.text = daily.TodayLine;
        button.onClick.AddListener(daily.Play);
    }
}
