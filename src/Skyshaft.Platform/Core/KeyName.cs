namespace Skyshaft.Platform;

/// <summary>The names keys go by in <see cref="Input.GetKeyDown"/>, scripts and traces.</summary>
public static class KeyName
{
    public const string Escape = "Escape";
    public const string Pause = "P";
    public const string Mute = "M";
    public const string Fullscreen = "F11";
    public const string FrameRate = "F3";
    public const string Tab = "Tab";
    /// <summary>Tab with Shift held: the focus goes back.</summary>
    public const string BackTab = "Shift+Tab";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Enter = "Enter";
    public const string Space = "Space";
    // The aim cursor's letters, beside the arrows.
    public const string W = "W";
    public const string A = "A";
    public const string S = "S";
    public const string D = "D";
    /// <summary>
    /// The value is the digit itself: asking for "One" would not match "1".
    /// </summary>
    public const string One = "1";
    public const string Two = "2";
    public const string Four = "4";
}
