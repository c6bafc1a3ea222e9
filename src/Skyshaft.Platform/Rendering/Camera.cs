using System.Numerics;

namespace Skyshaft.Platform.Rendering;

/// <summary>
/// An orthographic camera. <see cref="orthographicSize"/> is half the view height in world units;
/// the view's pixel size is <see cref="Screen"/>'s. Screen points have their origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = Color.Black;

    /// <summary>The tag that makes a camera the one the world is drawn through.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The camera of the object tagged <see cref="MainCameraTag"/>, or null.</summary>
    public static Camera? main => GameHost.Current.Rendering.MainCamera;

    public float aspect => Screen.width / (float)Screen.height;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.Position;
        var unitsPerPixel = 2f * orthographicSize / Screen.height;
        return new Vector3(p.X + (screen.X - Screen.width * 0.5f) * unitsPerPixel, p.Y + (screen.Y - Screen.height * 0.5f) * unitsPerPixel, 0);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.Position;
        var pixelsPerUnit = Screen.height / (2f * orthographicSize);
        return new Vector3(Screen.width * 0.5f + (world.X - p.X) * pixelsPerUnit, Screen.height * 0.5f + (world.Y - p.Y) * pixelsPerUnit, 0);
    }

    internal override void OnAttached() => Host.Rendering.Add(this);
    internal override void OnDetached() => Host.Rendering.Remove(this);
}
