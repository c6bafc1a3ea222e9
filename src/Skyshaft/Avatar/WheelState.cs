namespace Skyshaft.Avatar;

/// <summary>What the wheel is doing; stored as a 32-bit integer.</summary>
public enum WheelState
{
    /// <summary>Rides on the avatar and can be thrown.</summary>
    idle = 0,
    /// <summary>Flies at its throw velocity.</summary>
    thrown = 1,
    /// <summary>Holds still on a wall or a ring.</summary>
    hooked = 2,
    /// <summary>Flies back to the avatar; a wall jump may run at the same time.</summary>
    retracting = 3,
}
