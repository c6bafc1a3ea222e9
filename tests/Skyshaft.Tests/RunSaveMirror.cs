// Mirrors of the save file's classes under the game's type names, for the runtime's serialiser to
// write as another build of the game would. The file names its types without a namespace.
#pragma warning disable CA1050, CA1051
using System.Runtime.Serialization;

public enum UnlockStatus { locked, unlocked, purchased }

[Serializable]
public class UnlockData(string name, UnlockStatus unlockStatus)
{
    public string name = name;
    public UnlockStatus unlockStatus = unlockStatus;
}

[Serializable]
public class SaveDataSerialized
{
    public string launcher = "Jump";
    public float launcherHealth = 2, launcherDamage = 1, launcherSpeed = 5, launcherFuel = 1, launcherThrow = 15, launcherPull = 5;
    public short sliderHealth = 1, sliderDamage = 1, sliderSpeed = 1, sliderFuel = 1, sliderThrow = 1, sliderPull = 1;
    public float gameTime, BackgroundVolume = 1, SFXVolume = 1;
    public long money;
    public float moneyMultiplier = 1, maxHeight;
    public short squirmBonks;
    public List<UnlockData> launcherUnlocks = [];

    public static SaveDataSerialized Defaults()
    {
        var save = new SaveDataSerialized();
        save.launcherUnlocks.Add(new UnlockData("Jump", UnlockStatus.purchased));
        foreach (var suit in (string[])["Float", "Winged", "Astro", "Golden"]) save.launcherUnlocks.Add(new UnlockData(suit, UnlockStatus.unlocked));
        return save;
    }
}

/// <summary>Names the mirror classes as a build with the given library (and list element library) would.</summary>
public sealed class SaveLibraryBinder(string library, string listLibrary) : SerializationBinder
{
    public override Type? BindToType(string assemblyName, string typeName) => null;

    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = null;
        typeName = null;
        if (serializedType.Assembly == typeof(SaveLibraryBinder).Assembly && serializedType.Namespace == null)
        {
            assemblyName = library;
            typeName = serializedType.Name;
        }
        else if (serializedType == typeof(UnlockData[]))
        {
            assemblyName = library;
            typeName = "UnlockData[]";
        }
        else if (serializedType == typeof(List<UnlockData>))
        {
            typeName = $"System.Collections.Generic.List`1[[UnlockData, {listLibrary}]]";
        }
    }
}
