using System.Text;
using System.Text.Json;
using Json.Schema;

namespace Skyshaft.Data;

/// <summary>
/// The data files' schemas, built from the copies inside the program the first time a file needs
/// one. A class of its own, so that a start on the game's own files never loads the validator:
/// making it ready (its meta-schemas, its compiled patterns) costs a start more than reading all
/// the files does.
/// </summary>
internal static class DataSchemas
{
    private static readonly Dictionary<string, JsonSchema> Built = new(StringComparer.Ordinal);
    private static readonly Lock BuiltLock = new();

    /// <summary>Adds what the schema of data file <paramref name="name"/> says of <paramref name="root"/>, each line naming <paramref name="shown"/> and the JSON path.</summary>
    public static void Check(string name, string shown, JsonElement root, List<string> problems)
    {
        var results = SchemaFor(name).Evaluate(root, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical });
        if (results.IsValid) return;
        var before = problems.Count;
        Failures(results, shown, problems);
        if (problems.Count == before) problems.Add($"{shown}: does not match its schema");
    }

    /// <summary>What the schema alone says of a file's bytes (the tests hold the built-in files to it).</summary>
    public static List<string> Check(string name, byte[] bytes)
    {
        var problems = new List<string>();
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = DataLoader.MaxDepth });
        Check(name, name, doc.RootElement, problems);
        return problems;
    }

    /// <summary>The errors of the failed nodes whose failure made their parents fail: a branch that failed where another passed says nothing.</summary>
    private static void Failures(EvaluationResults node, string shown, List<string> problems)
    {
        if (node.Errors != null)
        {
            foreach (var (_, message) in node.Errors) problems.Add($"{shown}: {DataLoader.JsonPath(node.InstanceLocation.ToString())}: {message}");
        }
        if (node.Details == null) return;
        foreach (var detail in node.Details)
        {
            if (!detail.IsValid) Failures(detail, shown, problems);
        }
    }

    private static JsonSchema SchemaFor(string name)
    {
        lock (BuiltLock)
        {
            if (Built.TryGetValue(name, out var schema)) return schema;
            var schemaName = Path.ChangeExtension(name, ".schema.json");
            var text = Encoding.UTF8.GetString(DataLoader.Embedded(schemaName));
            schema = JsonSchema.FromText(text, new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri("file:///skyshaft/data/" + schemaName));
            Built[name] = schema;
            return schema;
        }
    }
}
