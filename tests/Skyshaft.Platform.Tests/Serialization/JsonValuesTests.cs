/*
 * Checks the JSON text that JsonValues.WriteValue produces for single values, vectors, lists of
 * pairs and arrays. Write turns a value into a string, the table pairs values with their expected
 * text, and the last test feeds such text back to the platform's serialiser.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Platform.Tests.Serialization;

public class JsonValuesTests
{
    private static string Write(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds output back until it is flushed, and disposing it does that, so the
        // block must close before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer)) JsonValues.WriteValue(w, value);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static TheoryData<object?, string> Values() => new()
    {
        { null, "null" },
        { 1.5f, "1.5" },
        { 0.1f, "0.1" },
        { float.NaN, "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { double.NegativeInfinity, "\"-Infinity\"" },
        { (short)-3, "-3" },
        { long.MaxValue, "9223372036854775807" },
        { true, "true" },
        { DayOfWeek.Friday, "\"Friday\"" },
        { new Vector2(1, float.NaN), "[1,\"NaN\"]" },
        { new List<KeyValuePair<string, object>> { new("h", float.PositiveInfinity), new("n", 2) }, "{\"h\":\"Infinity\",\"n\":2}" },
        { new object[] { "a", 3 }, "[\"a\",3]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_is_written_as_json_and_a_number_that_is_not_finite_as_its_name(object? value, string json)
    {
        Assert.Equal(json, Write(value));
        // Parsing throws on text that is not legal JSON: a bare NaN would fail here, while the
        // quoted name passes.
        using var _ = JsonDocument.Parse(json);
    }

    /// <summary>
    /// By default the serialiser refuses a string such as "NaN" where a float is expected; this
    /// option lets it through.
    /// </summary>
    private static readonly JsonSerializerOptions NamedLiterals = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    [Fact]
    public void The_names_read_back_with_the_serialisers_named_literals()
    {
        Assert.Equal([float.NaN, float.PositiveInfinity, float.NegativeInfinity, 2f],
            JsonSerializer.Deserialize<float[]>(Write(new object[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 2f }), NamedLiterals)!);
    }
}
