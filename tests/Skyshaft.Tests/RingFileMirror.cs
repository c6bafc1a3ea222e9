// Mirrors of the ring file's classes under the game's type names, for the runtime's serialiser.
// They live in the global namespace because the file names its types without one.
#pragma warning disable CA1050, CA1051, CA1815
[Serializable]
public class PlayerData
{
    public List<RingData> PDringDataList = [];
}

[Serializable]
public struct RingData(float _height, short _rounds)
{
    public float height = _height;
    public short rounds = _rounds;
}
