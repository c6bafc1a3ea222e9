using System.Reflection;
using Skyshaft.Platform;

namespace Skyshaft.Shell;

/// <summary>The program's name as the engine shows it, where it keeps the player's data, and its version.</summary>
internal static class Product
{
    /// <summary>Hex digits of the commit the version carries: enough to name it in the repository.</summary>
    public const int CommitDigits = 12;

    public static AppIdentity Identity { get; } = new("skyshaft", "Skyshaft", "SKYSHAFT_DATA_DIR");

    /// <summary>
    /// "0.1.0+1a2b3c4d5e6f": the version set once for every assembly, and the commit the build was
    /// made from (left out when it was built outside a git checkout). <c>--version</c>, the settings
    /// screen and crash reports all show this.
    /// Read when first asked for, so reading the command line does not wait on it.
    /// </summary>
    public static string Version => version ??= Shorten(
        typeof(Product).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0");

    private static string? version;

    internal static string Shorten(string informational)
    {
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0 || informational.Length - plus - 1 <= CommitDigits) return informational;
        return informational[..(plus + 1 + CommitDigits)];
    }
}
