namespace Skyshaft.Data;

/// <summary>Money as players read it: a dollar sign and the thousands separated, "$12,345".</summary>
public static class MoneyFormat
{
    /// <summary>Room for a prefix, any amount the record holds and its separators.</summary>
    public const int MaxChars = 40;

    /// <summary>Writes <paramref name="prefix"/>, "$" and the amount into <paramref name="into"/>; how many characters it took.</summary>
    public static int Write(Span<char> into, long amount, ReadOnlySpan<char> prefix = default)
    {
        prefix.CopyTo(into);
        var length = prefix.Length;
        into[length++] = '$';
        return length + HeightFormat.WriteGrouped(into[length..], amount);
    }

    public static string Format(long amount)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        return new string(buffer[..Write(buffer, amount)]);
    }
}
