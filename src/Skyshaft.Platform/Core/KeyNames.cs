namespace Skyshaft.Platform;

/// <summary>
/// The names of the keys the game answers, as input sources report them in
/// <see cref="InputState.KeysPressed"/> and <see cref="Input.GetKeyDown"/> asks for them
/// (scripts name keys the same way).
/// </summary>
public static class KeyNames
{
    public const string Escape = "Escape";
    public const string F3 = "F3";
    public const string F11 = "F11";
    public const string M = "M";
}
