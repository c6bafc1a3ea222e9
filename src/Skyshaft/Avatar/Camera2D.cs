using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform;

namespace Skyshaft.Avatar;

/// <summary>
/// The run's camera: it stays at the origin, fits its size to the view's shape every frame and
/// plays the shakes that the wheel and the Squirm ask for.
/// </summary>
public sealed class Camera2D : Component
{
    /// <summary>Size 5 at 9:16; narrower views see more height, wider ones less.</summary>
    private const float PortraitAspect = 0.5625f;
    private const float SizePerAspect = 10f;
    private const float PortraitSize = 5f;

    private Camera cam = null!;
    private float shakeLength;
    private float shakeStrength;
    private float shakeDiv;

    internal float ShakeLength => shakeLength;
    internal float ShakeStrength => shakeStrength;

    protected override void Start()
    {
        cam = GetComponent<Camera>()!;
        shakeLength = shakeStrength = shakeDiv = 0;
    }

    protected override void Update()
    {
        SetResolution();
        if (GameFreeze.on) return;
        var depth = transform.Position.Z;
        if (shakeLength > 0)
        {
            var x = GameRandom.Range(-1f, 1f) * shakeStrength;
            var y = GameRandom.Range(-1f, 1f) * shakeStrength;
            // Reduced motion draws the same numbers (the run plays out the same) but holds the camera still.
            transform.Position = PlayerSettings.current.screenShake ? new Vector3(x, y, depth) : new Vector3(0, 0, depth);
            shakeStrength /= shakeDiv;
            shakeLength -= Time.deltaTime;
        }
        else
        {
            transform.Position = new Vector3(0, 0, depth);
        }
    }

    /// <summary>Starts a shake; a divisor of 0 or below counts as 1 (steady strength).</summary>
    public void Shake(float shakeLength, float shakeStrength, float shakeDiv)
    {
        this.shakeLength = shakeLength;
        this.shakeStrength = shakeStrength;
        this.shakeDiv = shakeDiv <= 0 ? 1 : shakeDiv;
    }

    private void SetResolution() => cam.orthographicSize = SizeFor(Screen.width, Screen.height);

    /// <summary>The size the camera takes for a view of the given pixel size.</summary>
    internal static float SizeFor(int width, int height) => (PortraitAspect - width / (float)height) * SizePerAspect + PortraitSize;
}
