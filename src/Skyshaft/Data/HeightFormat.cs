namespace Skyshaft.Data;

/// <summary>Heights as players read them: whole metres with thousands separated, "1,251 m".</summary>
public static class HeightFormat
{
    public const string Unit = " m";
    /// <summary>Room for any height a float holds, its separators and the unit.</summary>
    public const int MaxChars = 32;

    /// <summary>Writes the whole <paramref name="metres"/> into <paramref name="into"/> and returns how many characters it took.</summary>
    public static int Write(Span<char> into, long metres)
    {
        var length = WriteGrouped(into, metres);
        foreach (var c in Unit) into[length++] = c;
        return length;
    }

    /// <summary>Writes a whole number of at least 0 with its thousands separated ("12,345"); how many characters it took.</summary>
    public static int WriteGrouped(Span<char> into, long number)
    {
        if (number < 0) number = 0;
        Span<char> digits = stackalloc char[20];
        var n = 0;
        do
        {
            digits[n++] = (char)('0' + (int)(number % 10));
            number /= 10;
        } while (number > 0);
        var length = 0;
        for (var i = n - 1; i >= 0; i--)
        {
            into[length++] = digits[i];
            if (i > 0 && i % 3 == 0) into[length++] = ',';
        }
        return length;
    }

    public static string Format(float height)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        return new string(buffer[..Write(buffer, Metres(height))]);
    }

    /// <summary>The whole metres the height readout shows.</summary>
    public static long Metres(float height) => float.IsFinite(height) && height > 0 ? (long)MathF.Truncate(height) : 0;
}
