namespace Skyshaft.Platform;

/// <summary>
/// What the engine calls the program it runs, handed in by the host: the name its messages and
/// temporary folders carry, and where its data folder is found.
/// </summary>
/// <param name="Name">Short lower-case name: the prefix of messages ("name: warning: ...") and of temporary folders.</param>
/// <param name="DataFolderName">The data folder's name inside the user's local application data folder.</param>
/// <param name="DataFolderVariable">The environment variable that, when set, names the data folder instead.</param>
public sealed record AppIdentity(string Name, string DataFolderName, string DataFolderVariable)
{
    /// <summary>For hosts that name nothing (tests of the engine alone).</summary>
    public static AppIdentity Unnamed { get; } = new("app", "App", "APP_DATA_DIR");
}
