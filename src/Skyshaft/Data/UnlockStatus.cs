namespace Skyshaft.Data;

/// <summary>Where a suit stands for the player; stored as a 32-bit integer.</summary>
public enum UnlockStatus
{
    locked = 0,
    unlocked = 1,
    purchased = 2,
}
