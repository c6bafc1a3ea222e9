namespace Skyshaft.Names;

/// <summary>The game's scenes by the names a host loads them by.</summary>
public static class SceneNames
{
    public const string Main = "Main";
    public const string Store = "Store";
    public const string Settings = "Settings";
    /// <summary>Every scene a run may start in.</summary>
    public static readonly string[] All = [Main, Store, Settings];
}
