using Skyshaft.Platform.Rendering;

namespace Skyshaft.Names;

/// <summary>Every tag the game gives its objects and looks them up by.</summary>
public static class Tags
{
    /// <summary>The avatar, whatever its suit.</summary>
    public const string Launcher = "Launcher";
    public const string Wheel = "Wheel";
    /// <summary>The marker a wheel leaves where it bites a wall.</summary>
    public const string Hook = "Hook";
    public const string TrailRenderer = "TrailRenderer";
    /// <summary>The run manager's object.</summary>
    public const string LevelManager = "LevelManager";
    public const string MainCamera = Camera.MainCameraTag;
    /// <summary>A wall tile, which the wheel bites.</summary>
    public const string Wall = "Wall";
    public const string Ring = "Ring";
    /// <summary>Whatever hurts the avatar and the wheel hits, but a Squirm's head.</summary>
    public const string Enemy = "Enemy";
    /// <summary>A Squirm's armoured head and body.</summary>
    public const string Squirm = "Squirm";
    /// <summary>A Squirm's tail, its one soft spot.</summary>
    public const string SquirmTail = "SquirmTail";
    /// <summary>A Worm's long body, which has no collider.</summary>
    public const string Worm = "Worm";
}
