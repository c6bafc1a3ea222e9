namespace Skyshaft.Data;

/// <summary>Where a run ended: the avatar's world height and a round count (always 10).</summary>
public readonly struct RingData(float _height, short _rounds)
{
    /// <summary>The round count every ring of a run's end carries.</summary>
    public const short EndRounds = 10;

    public readonly float height = _height;
    public readonly short rounds = _rounds;
}
