using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Skyshaft.Platform.Serialization;

/// <summary>
/// The one way the game writes values into JSON (trace lines, analytics events, the save record as
/// text), on a <see cref="Utf8JsonWriter"/> the caller reuses. JSON has no NaN or infinity: such a
/// number is written as the string "NaN", "Infinity" or "-Infinity" (the names System.Text.Json
/// itself reads back with <c>JsonNumberHandling.AllowNamedFloatingPointLiterals</c>), so every line
/// stays JSON. Finite numbers are written as the writer always writes them: shortest round trip.
/// </summary>
public static class JsonValues
{
    public const string NaN = "NaN";
    public const string PositiveInfinity = "Infinity";
    public const string NegativeInfinity = "-Infinity";

    public static void WriteNumber(Utf8JsonWriter w, JsonEncodedText name, float value)
    {
        w.WritePropertyName(name);
        WriteNumberValue(w, value);
    }

    public static void WriteNumber(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        WriteNumberValue(w, value);
    }

    public static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        w.WritePropertyName(name);
        WriteNumberValue(w, value);
    }

    public static void WriteNumberValue(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(NonFinite(value));
    }

    public static void WriteNumberValue(Utf8JsonWriter w, double value)
    {
        if (double.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(NonFinite(value));
    }

    /// <summary>The name a non-finite number is written as.</summary>
    public static string NonFinite(double value) => double.IsNaN(value) ? NaN : value > 0 ? PositiveInfinity : NegativeInfinity;

    /// <summary>
    /// Writes a value of any kind the game hands over: null, strings, Booleans, integers, floats,
    /// enums (by name), vectors (as arrays), named pairs (as an object) and sequences (as arrays);
    /// anything else as its invariant text.
    /// </summary>
    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case short h: w.WriteNumberValue(h); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteNumberValue(w, f); break;
            case double d: WriteNumberValue(w, d); break;
            case Enum en: w.WriteStringValue(en.ToString()); break;
            case Vector2 v:
                w.WriteStartArray(); WriteNumberValue(w, v.X); WriteNumberValue(w, v.Y); w.WriteEndArray();
                break;
            case Vector3 v:
                w.WriteStartArray(); WriteNumberValue(w, v.X); WriteNumberValue(w, v.Y); WriteNumberValue(w, v.Z); w.WriteEndArray();
                break;
            case IEnumerable<KeyValuePair<string, object>> pairs:
                w.WriteStartObject();
                foreach (var (k, v) in pairs) { w.WritePropertyName(k); WriteValue(w, v); }
                w.WriteEndObject();
                break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
