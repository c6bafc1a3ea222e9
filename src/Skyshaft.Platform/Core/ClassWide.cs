namespace Skyshaft.Platform;

/// <summary>
/// A class-wide field that belongs to the host in charge (the save record in play, the clock, the
/// freeze): every new host starts it afresh, and a host that stands aside while another plays (a
/// watched replay) gets it back whole through <see cref="ClassWideState"/>. Declared once, where the
/// field is, it needs no list of its own anywhere else.
/// </summary>
public sealed class ClassWide<T> : IClassWide
{
    private readonly Func<T> fresh;

    /// <summary>The field's value for the host in charge.</summary>
    public T Value;

    /// <param name="fresh">What a new host starts it at: a new object each time for anything that changes inside, so the one a host that stood aside kept stays its own.</param>
    public ClassWide(Func<T> fresh)
    {
        this.fresh = fresh;
        Value = fresh();
        ClassWideState.Register(this);
    }

    object? IClassWide.Value
    {
        get => Value;
        set => Value = (T)value!;
    }

    void IClassWide.Reset() => Value = fresh();
}

internal interface IClassWide
{
    object? Value { get; set; }
    void Reset();
}

/// <summary>
/// Every <see cref="ClassWide{T}"/> field as the host in charge left it, between frames. A new host
/// starts them all afresh (<see cref="GameHost"/> calls <see cref="ResetAll"/> first thing); one that
/// stood aside gets them back with <see cref="Restore"/>, and a field first used while it stood aside
/// starts afresh then, as it stood before it was used.
/// </summary>
public sealed class ClassWideState
{
    private static readonly Lock Gate = new();
    private static readonly List<IClassWide> Fields = [];

    private readonly object?[] kept;

    private ClassWideState(object?[] kept) => this.kept = kept;

    internal static void Register(IClassWide field)
    {
        lock (Gate) Fields.Add(field);
    }

    /// <summary>Every class-wide field as it stands now.</summary>
    public static ClassWideState Keep()
    {
        lock (Gate)
        {
            var values = new object?[Fields.Count];
            for (var i = 0; i < values.Length; i++) values[i] = Fields[i].Value;
            return new ClassWideState(values);
        }
    }

    /// <summary>Puts every field back as <see cref="Keep"/> found it.</summary>
    public void Restore()
    {
        lock (Gate)
        {
            for (var i = 0; i < Fields.Count; i++)
            {
                if (i < kept.Length) Fields[i].Value = kept[i];
                else Fields[i].Reset();
            }
        }
    }

    /// <summary>Starts every field afresh, for a new host.</summary>
    internal static void ResetAll()
    {
        lock (Gate)
        {
            foreach (var field in Fields) field.Reset();
        }
    }
}
