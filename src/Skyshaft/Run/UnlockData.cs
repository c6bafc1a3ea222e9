namespace Skyshaft.Run;

/// <summary>Where a suit stands for the player; stored as a 32-bit integer.</summary>
public enum UnlockStatus
{
    locked = 0,
    unlocked = 1,
    purchased = 2,
}

/// <summary>The status of one suit, by name, as the save record keeps it.</summary>
[Serializable]
public class UnlockData(string name, UnlockStatus unlockStatus)
{
    public string name = name;
    public UnlockStatus unlockStatus = unlockStatus;
}
