using System.Reflection;
using Skyshaft.Platform;

namespace Skyshaft.Shell;

/// <summary>The program's name as the engine shows it and where it keeps the player's data.</summary>
internal static class Product
{
    public static AppIdentity Identity { get; } = new("skyshaft", "Skyshaft", "SKYSHAFT_DATA_DIR");

    /// <summary>The program's version, as replays carry it (build metadata after a '+' left off).</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var assembly = typeof(Product).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }
}
