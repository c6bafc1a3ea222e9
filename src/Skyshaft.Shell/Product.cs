using Skyshaft.Platform;

namespace Skyshaft.Shell;

/// <summary>The program's name as the engine shows it and where it keeps the player's data.</summary>
internal static class Product
{
    public static AppIdentity Identity { get; } = new("skyshaft", "Skyshaft", "SKYSHAFT_DATA_DIR");
}
