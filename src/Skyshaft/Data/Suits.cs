namespace Skyshaft.Data;

/// <summary>
/// The five suits, in the store's carousel order with their prices as the store file gives them:
/// each a longer goal than the last, and Jump comes owned. A suit's prefab is under
/// <see cref="Folder"/> by its name ("Launchers/Jump"); its pictures are in the folder the store
/// file names ("Launchers/Jump_portrait", ...).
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

    public static (string Name, int Price)[] All => GameData.Current.Suits;

    /// <summary>Where a suit's pictures are: "Launchers/Jump" and its "_falling", "_idle" and "_portrait" beside it.</summary>
    public static string Picture(string name) => GameData.Current.SuitPictures.TryGetValue(name, out var path) ? path : Folder + name;

    public static bool IsKnown(string name)
    {
        foreach (var (suit, _) in All)
        {
            if (suit == name) return true;
        }
        return false;
    }
}
