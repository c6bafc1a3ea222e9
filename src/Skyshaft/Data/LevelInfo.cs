namespace Skyshaft.Data;

/// <summary>One named height band: how tall it is and what it is called.</summary>
public readonly struct LevelInfo(int size, string name)
{
    public readonly int size = size;
    public readonly string name = name;
}
