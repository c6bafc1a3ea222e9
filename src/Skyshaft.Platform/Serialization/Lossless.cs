namespace Skyshaft.Platform.Serialization;

/// <summary>
/// Converts a primitive value read from a file (see <see cref="NrbfMember"/>) to another numeric type
/// only when nothing is lost: an Int32 5 is an Int64 5 and a Single 5, a Double 0.5 is a Single 0.5,
/// a Single 3 is an Int16 3; a Double 0.1, a Single 2.5 as an integer or 70 000 as an Int16 are not.
/// NaN and the infinities convert between Single and Double. Booleans, strings and anything else give null.
/// </summary>
public static class Lossless
{
    public static float? ToSingle(object? value)
    {
        if (AsInteger(value) is { } i)
        {
            var f = (float)i;
            return (Int128)f == i ? f : null;
        }
        if (AsFloating(value) is { } d)
        {
            var f = (float)d;
            return double.IsNaN(d) || f == d ? f : null;
        }
        return null;
    }

    public static short? ToInt16(object? value) => ToInteger(value, short.MinValue, short.MaxValue) is { } v ? (short)v : null;

    public static int? ToInt32(object? value) => ToInteger(value, int.MinValue, int.MaxValue) is { } v ? (int)v : null;

    public static long? ToInt64(object? value) => ToInteger(value, long.MinValue, long.MaxValue) is { } v ? (long)v : null;

    private static Int128? ToInteger(object? value, Int128 min, Int128 max)
    {
        Int128 i;
        if (AsInteger(value) is { } exact) i = exact;
        // ±2^127 leaves room: any double that is a whole number below it converts exactly.
        else if (AsFloating(value) is { } d && double.IsInteger(d) && Math.Abs(d) < 1e38) i = (Int128)d;
        else return null;
        return i >= min && i <= max ? i : null;
    }

    private static Int128? AsInteger(object? value) => value switch
    {
        byte b => b,
        sbyte sb => sb,
        short s => s,
        ushort us => us,
        int n => n,
        uint un => un,
        long l => l,
        ulong ul => ul,
        _ => null,
    };

    private static double? AsFloating(object? value) => value switch
    {
        float f => f,
        double d => d,
        _ => null,
    };
}
