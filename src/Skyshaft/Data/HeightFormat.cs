namespace Skyshaft.Data;

/// <summary>
/// Heights as players read them: whole metres with thousands separated, "1,251 m". A count of a
/// billion or more (a record no climb reaches, money at the record's ceiling) is written short, in
/// three digits cut down, never rounded up: "1.23B", "45.6T", past those "3.40e38", so any number the
/// record can hold fits its box and never claims more than it is.
/// </summary>
public static class HeightFormat
{
    public const string Unit = " m";
    /// <summary>Room for any count, its separators and the unit.</summary>
    public const int MaxChars = 32;
    /// <summary>From here on counts are written short.</summary>
    public const double ShortFrom = 1e9;
    /// <summary>The short forms' letters, a thousand apart from a billion; past them the power of ten is written out.</summary>
    private static readonly string[] ShortNames = ["B", "T"];
    private const int ShortFirstPower = 9;

    /// <summary>Writes the whole <paramref name="metres"/> into <paramref name="into"/> and returns how many characters it took.</summary>
    public static int Write(Span<char> into, double metres)
    {
        var length = WriteGrouped(into, metres);
        foreach (var c in Unit) into[length++] = c;
        return length;
    }

    /// <summary>Writes a whole number of at least 0 ("12,345", or short from a billion: "1.23B"); how many characters it took.</summary>
    public static int WriteGrouped(Span<char> into, double number)
    {
        if (!(number > 0)) number = 0; // NaN and below nothing read as nothing
        if (number >= ShortFrom) return WriteShort(into, number);
        var whole = (long)number;
        Span<char> digits = stackalloc char[20];
        var n = 0;
        do
        {
            digits[n++] = (char)('0' + (int)(whole % 10));
            whole /= 10;
        } while (whole > 0);
        var length = 0;
        for (var i = n - 1; i >= 0; i--)
        {
            into[length++] = digits[i];
            if (i > 0 && i % 3 == 0) into[length++] = ',';
        }
        return length;
    }

    /// <summary>Three digits of the number, cut down, and its size: "1.23B", "12.3T", "3.40e38" (infinity reads as the largest float).</summary>
    private static int WriteShort(Span<char> into, double number)
    {
        if (double.IsInfinity(number)) number = float.MaxValue;
        var power = (int)Math.Floor(Math.Log10(number));
        var three = (long)Math.Floor(number / Math.Pow(10, power - 2));
        // Log10 and the division may land one step off at an exact power of ten.
        if (three >= 1000) { power++; three /= 10; }
        else if (three < 100) { power--; three = (long)Math.Floor(number / Math.Pow(10, power - 2)); }
        var named = (power - ShortFirstPower) / 3;
        var before = named < ShortNames.Length ? 1 + (power - ShortFirstPower) % 3 : 1;
        Span<char> d = [(char)('0' + three / 100), (char)('0' + three / 10 % 10), (char)('0' + three % 10)];
        var length = 0;
        for (var i = 0; i < 3; i++)
        {
            if (i == before) into[length++] = '.';
            into[length++] = d[i];
        }
        if (named < ShortNames.Length)
        {
            foreach (var c in ShortNames[named]) into[length++] = c;
            return length;
        }
        into[length++] = 'e';
        power.TryFormat(into[length..], out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        return length + written;
    }

    public static string Format(float height)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        return new string(buffer[..Write(buffer, Metres(height))]);
    }

    /// <summary>The whole metres the height readout shows.</summary>
    public static double Metres(float height) => float.IsFinite(height) && height > 0 ? Math.Truncate((double)height) : 0;
}
