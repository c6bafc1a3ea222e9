using System.Text.Json.Serialization;

namespace Skyshaft.Data;

/// <summary>The data files' reader, made at build: no reflection at load.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(LevelsFile))]
[JsonSerializable(typeof(PatternsFile))]
[JsonSerializable(typeof(EnemiesFile))]
[JsonSerializable(typeof(StoreFile))]
[JsonSerializable(typeof(TextsFile))]
[JsonSerializable(typeof(GoalsFile))]
[JsonSerializable(typeof(DailyFile))]
public sealed partial class DataJson : JsonSerializerContext;
