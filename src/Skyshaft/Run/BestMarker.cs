using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The record to beat, in the shaft: a dashed line at the best height as it stood when the run began,
/// with a "BEST" tag, scrolling down with the walls (height and scroll share one unit, so the line
/// stands best − height above the avatar's resting spot). No line while there is no record yet.
/// Passing it begins, once: a short rising sound, one flash of the height readout, "best-passed".
/// </summary>
public sealed class BestMarker : Component
{
    public const float FlashSeconds = 0.4f;
    /// <summary>The avatar rests at the world origin, so that is where the climb meets the line.</summary>
    public const float RestY = 0f;

    public LevelManager levelManager = null!;
    public SpriteRenderer line = null!;
    public SpriteRenderer label = null!;
    public Text? heightText;
    public Color flashColor = Color.White;

    private bool passed;
    private float flashLeft;
    private Color heightColor;

    public bool Passed => passed;

    protected override void Start()
    {
        passed = false;
        var shown = levelManager.bestAtStart > 0;
        line.enabled = shown;
        label.enabled = shown;
        if (heightText != null) heightColor = heightText.color;
        Place();
    }

    protected override void Update()
    {
        if (flashLeft > 0)
        {
            flashLeft -= Time.deltaTime;
            if (flashLeft <= 0 && heightText != null) heightText.color = heightColor;
        }
        var best = levelManager.bestAtStart;
        if (best <= 0) return;
        Place();
        if (!passed && levelManager.lastHeight > best) Pass();
    }

    private void Place() => transform.Position = new Vector3(0, RestY + levelManager.bestAtStart - levelManager.lastHeight, 0);

    private void Pass()
    {
        passed = true;
        MainSoundManager.playSound(SoundNames.BestPassed);
        flashLeft = FlashSeconds;
        if (heightText != null) heightText.color = flashColor;
        if (Trace.Enabled) Trace.Event("best-passed", Trace.F("best", levelManager.bestAtStart), Trace.F("height", levelManager.lastHeight));
    }
}
