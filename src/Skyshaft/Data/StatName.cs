namespace Skyshaft.Data;

/// <summary>The upgradeable stats (each a row of <see cref="StatTable"/>), in the order of the save record's stat and level fields.</summary>
public enum StatName
{
    Health = 0,
    Damage = 1,
    Speed = 2,
    Fuel = 3,
    Throw = 4,
    Pull = 5,
}
