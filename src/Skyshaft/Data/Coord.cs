using System.Text.Json;
using System.Text.Json.Serialization;
using Skyshaft.Platform;

namespace Skyshaft.Data;

/// <summary>
/// A coordinate of a pattern entry: a fixed number, or a draw of the gameplay stream made as the
/// entry is carried out. In the files: <c>3.5</c>; <c>{"side": 3.5}</c>, −3.5 or +3.5 evenly;
/// <c>{"int": [-5, 5]}</c>, a whole number from −5 to 5, both ends included;
/// <c>{"float": [-3.5, 3.5]}</c>, any number between, both ends included.
/// </summary>
[JsonConverter(typeof(CoordConverter))]
public readonly record struct Coord(CoordKind Kind, float A, float B = 0)
{
    public static Coord Fixed(float value) => new(CoordKind.Fixed, value);

    /// <summary>The value for this entry; draws take exactly the numbers the tables always took.</summary>
    public float Evaluate() => Kind switch
    {
        CoordKind.Side => (2 * GameRandom.Range(-1, 1) + 1) * A,
        CoordKind.Int => GameRandom.Range((int)A, (int)B + 1),
        CoordKind.Float => GameRandom.Range(A, B),
        _ => A,
    };

    public bool IsFixed => Kind == CoordKind.Fixed;

    public override string ToString() => Kind switch
    {
        CoordKind.Side => $"±{A}",
        CoordKind.Int => $"whole {A}..{B}",
        CoordKind.Float => $"{A}..{B}",
        _ => A.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

public enum CoordKind { Fixed, Side, Int, Float }

/// <summary>Reads and writes the three forms of <see cref="Coord"/>; the schema has said which are allowed before this runs.</summary>
public sealed class CoordConverter : JsonConverter<Coord>
{
    public override Coord Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return Coord.Fixed(reader.GetSingle());
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a coordinate is a number or an object");
        reader.Read();
        if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("a coordinate object names its draw");
        var kind = reader.GetString() switch
        {
            "side" => CoordKind.Side,
            "int" => CoordKind.Int,
            "float" => CoordKind.Float,
            var other => throw new JsonException($"no such draw \"{other}\""),
        };
        reader.Read();
        Coord value;
        if (kind == CoordKind.Side)
        {
            value = new Coord(kind, reader.GetSingle());
        }
        else
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a range is two numbers");
            reader.Read();
            var a = reader.GetSingle();
            reader.Read();
            var b = reader.GetSingle();
            reader.Read();
            if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("a range is two numbers");
            value = new Coord(kind, a, b);
        }
        reader.Read();
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("a coordinate object holds one draw");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, Coord value, JsonSerializerOptions options)
    {
        switch (value.Kind)
        {
            case CoordKind.Fixed:
                writer.WriteNumberValue(value.A);
                return;
            case CoordKind.Side:
                writer.WriteStartObject();
                writer.WriteNumber("side", value.A);
                writer.WriteEndObject();
                return;
            default:
                writer.WriteStartObject();
                writer.WriteStartArray(value.Kind == CoordKind.Int ? "int" : "float");
                writer.WriteNumberValue(value.A);
                writer.WriteNumberValue(value.B);
                writer.WriteEndArray();
                writer.WriteEndObject();
                return;
        }
    }
}
