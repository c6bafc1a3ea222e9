namespace Skyshaft.Platform.Rendering;

/// <summary>A range of floats; a value is drawn uniformly from it, both ends included.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Pick() => Min == Max ? Min : LooksRandom.Range(Min, Max);
}
