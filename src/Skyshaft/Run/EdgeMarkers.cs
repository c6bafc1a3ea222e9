using System.Numerics;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// Hits you see coming: a red chevron at the edge of the view, pointing in, for each enemy just
/// outside it (within <see cref="LookAhead"/> metres of the top, the foot or a side), placed
/// where it will come in and stronger as it nears. Only drawn: no rule of the run reads it.
/// The chevrons are made once; the enemies are gathered into a list kept from frame to frame. A hit's
/// freeze leaves them where they stand.
/// </summary>
public sealed class EdgeMarkers : Component
{
    /// <summary>How far outside the view, in metres, an enemy is marked.</summary>
    public const float LookAhead = 4f;
    public const float FaintAlpha = 0.35f;
    public const float PulseSeconds = 0.4f;
    public static readonly string[] MarkedTags = [Tags.Enemy, Tags.Squirm];

    public Image[] markers = [];
    /// <summary>The chevron pointing in from the top, the foot, the left and the right.</summary>
    public Sprite[] pointing = [];
    public Canvas canvas = null!;
    /// <summary>Where the chevrons stand, in canvas units from the view's top and foot: clear of the readouts and the bars.</summary>
    public float topInset = 66;
    public float bottomInset = 60;
    public float sideInset = 16;

    public LevelManager levelManager = null!;

    private readonly List<GameObject> found = new(64);

    protected override void Start() => Hide(0);

    protected override void Update()
    {
        var cam = Camera.main;
        var used = 0;
        var launcher = levelManager.launcher;
        // Over while the run goes on: not on the start screen, the pause card or the results page.
        var live = launcher != null && launcher.GetLaunched() && !launcher.GetDone() && !levelManager.paused;
        if (cam != null && live)
        {
            var half = new Vector2(cam.orthographicSize * cam.aspect, cam.orthographicSize);
            var centre = cam.transform.Position;
            var scale = canvas.scaleFactor;
            var size = new Vector2(Screen.width, Screen.height) / scale;
            foreach (var tag in MarkedTags)
            {
                Host.FindAllWithTag(tag, found);
                for (var i = 0; i < found.Count && used < markers.Length; i++)
                {
                    var go = found[i];
                    if (go.IsDestroying || !go.ActiveInHierarchy) continue;
                    var p = go.Transform.Position;
                    // How far outside the view it is, along each axis (0 where it is within).
                    var outX = MathF.Max(MathF.Abs(p.X - centre.X) - half.X, 0);
                    var outY = MathF.Max(MathF.Abs(p.Y - centre.Y) - half.Y, 0);
                    var outside = MathF.Max(outX, outY);
                    if (!(outside > 0 && outside < LookAhead)) continue;
                    var edge = outY >= outX ? (p.Y > centre.Y ? 0 : 1) : (p.X < centre.X ? 2 : 3);
                    var screen = cam.WorldToScreenPoint(p);
                    var at = new Vector2(
                        Math.Clamp(screen.X / scale, sideInset, size.X - sideInset),
                        Math.Clamp(screen.Y / scale, bottomInset, size.Y - topInset));
                    var near = 1f - outside / LookAhead;
                    var pulse = (int)(Time.time / PulseSeconds) % 2 == 0 ? 1f : 0.75f;
                    var marker = markers[used++];
                    marker.sprite = pointing[edge];
                    marker.color = new Color(1, 1, 1, (FaintAlpha + (1 - FaintAlpha) * near) * pulse);
                    marker.rectTransform.anchoredPosition = at;
                    if (!marker.enabled) marker.enabled = true;
                }
            }
        }
        Hide(used);
    }

    /// <summary>Puts away the chevrons from <paramref name="from"/> on.</summary>
    private void Hide(int from)
    {
        for (var i = from; i < markers.Length; i++)
        {
            if (markers[i].enabled) markers[i].enabled = false;
        }
    }
}
