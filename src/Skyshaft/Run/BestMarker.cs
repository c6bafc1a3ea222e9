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
/// Near the view's top it fades out, so it comes in from under the height and money readouts
/// instead of crossing them.
/// </summary>
public sealed class BestMarker : Component
{
    public const float FlashSeconds = 0.4f;
    /// <summary>The avatar rests at the world origin, so that is where the climb meets the line.</summary>
    public const float RestY = 0f;
    /// <summary>World units under the view's top that the HUD's height and money readouts take.</summary>
    public const float ReadoutBand = 0.94f;
    /// <summary>How far above the line the "BEST" tag reaches, in world units.</summary>
    public const float TagTop = 0.43f;
    /// <summary>World units over which the marker fades in below the readouts.</summary>
    public const float FadeBand = 0.75f;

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

    private void Place()
    {
        var y = RestY + levelManager.bestAtStart - levelManager.lastHeight;
        transform.Position = new Vector3(0, y, 0);
        var top = Camera.main?.orthographicSize ?? 0;
        var alpha = top > 0 ? Math.Clamp((top - ReadoutBand - (y + TagTop)) / FadeBand, 0, 1) : 1;
        if (line.color.a != alpha) line.color = label.color = line.color with { a = alpha };
    }

    private void Pass()
    {
        passed = true;
        MainSoundManager.playSound(SoundNames.BestPassed);
        flashLeft = FlashSeconds;
        if (heightText != null) heightText.color = flashColor;
        if (Trace.Enabled) Trace.Event("best-passed", Trace.F("best", levelManager.bestAtStart), Trace.F("height", levelManager.lastHeight));
    }
}
