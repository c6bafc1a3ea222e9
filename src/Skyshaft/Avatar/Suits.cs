namespace Skyshaft.Avatar;

/// <summary>
/// The five suits, in the store's carousel order with their prices: each a longer goal than the
/// last, and Jump comes owned. A suit's prefab and art are found under <see cref="Folder"/> by its
/// name ("Launchers/Jump", "Launchers/Jump_portrait", ...).
/// </summary>
public static class Suits
{
    public const string Jump = "Jump";
    public const string Float = "Float";
    public const string Winged = "Winged";
    public const string Astro = "Astro";
    public const string Golden = "Golden";

    /// <summary>The suit a new record wears, and a run wears when its record names one we do not know.</summary>
    public const string First = Jump;

    public const string Folder = "Launchers/";

    public static readonly (string Name, int Price)[] All =
    [
        (Jump, 0), (Float, 1_000), (Winged, 10_000), (Astro, 50_000), (Golden, 250_000),
    ];

    public static bool IsKnown(string name)
    {
        foreach (var (suit, _) in All)
        {
            if (suit == name) return true;
        }
        return false;
    }
}

// The five suits play alike; they differ only in their prefabs' sprites, animations and colliders.

public sealed class Jump : Launcher;

public sealed class Float : Launcher;

public sealed class Winged : Launcher;

public sealed class Astro : Launcher;

public sealed class Golden : Launcher;
