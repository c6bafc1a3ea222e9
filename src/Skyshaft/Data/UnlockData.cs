namespace Skyshaft.Data;

/// <summary>The status of one suit, by name, as the save record keeps it.</summary>
[Serializable]
public class UnlockData(string name, UnlockStatus unlockStatus)
{
    public string name = name;
    public UnlockStatus unlockStatus = unlockStatus;
}
