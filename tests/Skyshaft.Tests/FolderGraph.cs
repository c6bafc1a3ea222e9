using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Skyshaft.Tests;

/// <summary>
/// Which folders of a C# project use which: every name in a folder's files that the compiler binds
/// to a type, member or constant declared in another folder of the same sources is one use. A folder
/// is a namespace one level under the project's root namespace; the root namespace is a folder too.
/// Bound from the sources, not the built assembly, so constants and enum values count as uses.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>The name the root namespace goes by in the picture.</summary>
    public const string RootFolder = "(root)";

    private readonly SortedDictionary<string, SortedSet<string>> uses;
    private readonly Dictionary<(string From, string To), SortedSet<string>> why;

    private FolderGraph(SortedDictionary<string, SortedSet<string>> uses, Dictionary<(string, string), SortedSet<string>> why)
    {
        this.uses = uses;
        this.why = why;
    }

    /// <summary>Every folder, each with the folders it uses (never itself).</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> Uses => uses;

    /// <summary>Every pair of folders that use each other, each once, in name order.</summary>
    public IReadOnlyList<(string A, string B)> TwoWayPairs =>
        [.. uses.SelectMany(u => u.Value.Where(b => string.CompareOrdinal(u.Key, b) < 0 && uses[b].Contains(u.Key)).Select(b => (u.Key, b)))];

    /// <summary>The graph of the project whose root namespace is <paramref name="rootNamespace"/>, bound against <paramref name="references"/>.</summary>
    public static FolderGraph Of(string rootNamespace, IEnumerable<(string Path, string Text)> sources, IEnumerable<MetadataReference> references)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, options, s.Path)).ToList();
        // What the project file's implicit usings add to every file.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; global using System.Threading; global using System.Threading.Tasks;",
            options));
        var compilation = CSharpCompilation.Create("FolderGraph", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var uses = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var why = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var declaration in tree.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
            {
                var from = FolderOf(model.GetDeclaredSymbol(declaration)!.ToDisplayString(), rootNamespace);
                if (from == null) continue;
                var used = Used(uses, from);
                // A namespace declared inside this one counts its own names.
                foreach (var name in declaration.DescendantNodes(n => n == declaration || n is not BaseNamespaceDeclarationSyntax).OfType<SimpleNameSyntax>())
                {
                    var info = model.GetSymbolInfo(name);
                    var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                    var target = FolderOfSymbol(symbol, rootNamespace);
                    if (target == null || target == from) continue;
                    used.Add(target);
                    Used(uses, target);
                    if (!why.TryGetValue((from, target), out var where)) why[(from, target)] = where = new SortedSet<string>(StringComparer.Ordinal);
                    where.Add($"{tree.FilePath} uses {symbol!.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat)}");
                }
            }
        }
        return new FolderGraph(uses, why);
    }

    /// <summary>Each file of <paramref name="from"/> that uses <paramref name="to"/>, with what it uses there, in path order.</summary>
    public IReadOnlyCollection<string> Why(string from, string to) => why.TryGetValue((from, to), out var where) ? where : [];

    private static SortedSet<string> Used(SortedDictionary<string, SortedSet<string>> uses, string folder)
    {
        if (!uses.TryGetValue(folder, out var set)) uses[folder] = set = new SortedSet<string>(StringComparer.Ordinal);
        return set;
    }

    /// <summary>The folder of a type or member declared in these sources; null for a namespace, a local or anything from a reference.</summary>
    private static string? FolderOfSymbol(ISymbol? symbol, string rootNamespace)
    {
        if (symbol == null || symbol is INamespaceSymbol || !symbol.Locations.Any(l => l.IsInSource)) return null;
        var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        if (type == null) return null;
        while (type.ContainingType != null) type = type.ContainingType;
        if (!type.Locations.Any(l => l.IsInSource)) return null;
        return FolderOf(type.ContainingNamespace.ToDisplayString(), rootNamespace);
    }

    private static string? FolderOf(string ns, string rootNamespace)
    {
        if (ns == rootNamespace) return RootFolder;
        if (!ns.StartsWith(rootNamespace + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(rootNamespace.Length + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// The graph as a Mermaid flowchart: a folder above the folders it uses, a two-way pair as one
    /// double-headed arrow.
    /// </summary>
    public string ToMermaid()
    {
        var lines = new List<string> { "flowchart TD" };
        foreach (var (from, targets) in uses)
        {
            if (targets.Count == 0 && !uses.Values.Any(t => t.Contains(from))) lines.Add("    " + Node(from));
            foreach (var to in targets)
            {
                var twoWay = uses[to].Contains(from);
                if (twoWay && string.CompareOrdinal(from, to) > 0) continue;
                lines.Add($"    {Node(from)} {(twoWay ? "<-->" : "-->")} {Node(to)}");
            }
        }
        return string.Join('\n', lines) + "\n";
    }

    private static string Node(string folder) => folder == RootFolder ? "root[\"(root)\"]" : folder;
}
