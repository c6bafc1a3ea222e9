/*
 * Binds the game's sources into one FolderGraph, built the first time a test asks for it and
 * shared from then on, and checks its pairs, its leaves, its root namespace and its Mermaid text.
 * The picture test compares that text with what stands between two markers in README.md, or writes
 * it there when the environment variable asks for it. The test with sources in strings builds a
 * small graph of its own, so it checks FolderGraph's rules whatever the game's folders look like.
 */
using System.Text;
using Microsoft.CodeAnalysis;

namespace Skyshaft.Tests;

/// <summary>
/// The game's folders use each other one way only, and the README's layout section shows how they
/// do. When the picture is out of date, make it again with
/// <c>SKYSHAFT_LAYOUT=write dotnet test tests/Skyshaft.Tests -c Release --filter FolderUseTests</c>.
/// </summary>
[Collection(ClassWideStateFree.Name)]
public sealed class FolderUseTests
{
    public const string WriteVariable = "SKYSHAFT_LAYOUT";
    private const string PictureStart = "<!-- folder picture: made by FolderUseTests -->";
    private const string PictureEnd = "<!-- end of folder picture -->";

    private static readonly string Root = FindRoot();
    /// <summary>
    /// Parsing and binding the whole project happens once, on first use; if it throws, Lazy keeps
    /// the exception and each test that reads Value gets it again.
    /// </summary>
    private static readonly Lazy<FolderGraph> Game = new(() => FolderGraph.Of("Skyshaft", GameSources(), References()));

    [Fact]
    public void No_two_folders_of_the_game_use_each_other_both_ways()
    {
        var graph = Game.Value;
        var pairs = graph.TwoWayPairs;
        // The message is built even when the test passes; pairs is then empty, so Example is not
        // called.
        Assert.True(pairs.Count == 0,
            "these folders of src/Skyshaft use each other both ways (move a type to the folder it belongs to, or hand the lower folder what it needs: an interface or an event it owns):\n" +
            string.Join("\n", pairs.Select(p => $"{p.A} <-> {p.B}: {Example(graph, p.A, p.B)}; {Example(graph, p.B, p.A)}")));
    }

    [Theory]
    [InlineData("Data")]
    [InlineData("Names")]
    public void A_leaf_uses_nothing_else_of_the_game(string leaf)
    {
        var graph = Game.Value;
        // Checked first because the indexer below throws a bare KeyNotFoundException for a folder
        // that is renamed or gone.
        Assert.True(graph.Uses.ContainsKey(leaf), $"src/Skyshaft has no folder {leaf}");
        Assert.True(graph.Uses[leaf].Count == 0,
            $"{leaf} is a leaf, which every folder may use, so it uses none of them: " + string.Join("; ", graph.Uses[leaf].Select(to => Example(graph, leaf, to))));
    }

    /// <summary>
    /// The root is a key as soon as one file declares the namespace Skyshaft itself, even as an
    /// outer block around another namespace.
    /// </summary>
    [Fact]
    public void Nothing_of_the_game_lives_in_its_root_namespace() =>
        Assert.False(Game.Value.Uses.ContainsKey(FolderGraph.RootFolder),
            "src/Skyshaft has code in the namespace Skyshaft itself: give it the folder it belongs to (shared names go in Names, the game's wiring in Game)");

    [Fact]
    public void The_READMEs_layout_picture_shows_the_folders_as_they_use_each_other()
    {
        var path = Path.Combine(Root, "README.md");
        var readme = File.ReadAllText(path);
        var start = readme.IndexOf(PictureStart, StringComparison.Ordinal);
        var end = readme.IndexOf(PictureEnd, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing marker, so end > start also fails when only the end
        // marker is missing.
        Assert.True(start >= 0 && end > start, $"README.md has no folder picture between `{PictureStart}` and `{PictureEnd}`");
        var from = start + PictureStart.Length;
        var shown = readme[from..end];
        // ToMermaid ends with a line feed, which puts the closing fence on its own line. The
        // comparison below is exact, blank lines and line feeds included.
        var picture = "\n\n```mermaid\n" + Game.Value.ToMermaid() + "```\n\n";
        if (Environment.GetEnvironmentVariable(WriteVariable) == "write")
        {
            // Both markers stay in the file, since the first slice ends with one and the last
            // begins with the other, so the next run finds them again. The encoding writes no byte
            // order mark.
            File.WriteAllText(path, readme[..from] + picture + readme[end..], new UTF8Encoding(false));
            return;
        }
        Assert.True(shown == picture,
            $"README.md's folder picture is out of date: run `{WriteVariable}=write dotnet test tests/Skyshaft.Tests -c Release --filter FolderUseTests`. It should read:\n{picture}");
    }

    [Fact]
    public void The_check_finds_a_two_way_pair_through_a_constant_a_nested_namespace_and_the_root_namespace()
    {
        (string, string)[] sources =
        [
            ("Low/Names.cs", "namespace Game.Low; public static class Names { public const string Tag = \"t\"; }"),
            // A constant is copied into the compiled code: only the sources show this use.
            ("High/Deep/User.cs", "namespace Game.High.Deep; public static class User { public static string Tag => Low.Names.Tag; }"),
            ("Low/Back.cs", "namespace Game.Low; public static class Back { public static int Count() => High.Deep.User.Tag.Length + Game.Wiring.Size; }"),
            ("Wiring.cs", "namespace Game; public static class Wiring { public const int Size = 1; }"),
            // A namespace block inside another is a folder of its own.
            ("Other/Alone.cs", "namespace Game { namespace Other { public static class Alone { public static string Tag => Low.Names.Tag; } } }"),
        ];
        var graph = FolderGraph.Of("Game", sources, References());

        // Low also uses the root, but the root uses nothing back, so that is no pair.
        Assert.Equal([("High", "Low")], graph.TwoWayPairs);
        Assert.Contains("High/Deep/User.cs uses Names.Tag", graph.Why("High", "Low"));
        Assert.Equal([FolderGraph.RootFolder, "High", "Low", "Other"], graph.Uses.Keys);
        // The root sorts first because "(" comes before letters in ordinal order.
        Assert.Equal([FolderGraph.RootFolder, "High"], graph.Uses["Low"]);
        Assert.Contains("High <--> Low", graph.ToMermaid(), StringComparison.Ordinal);
        Assert.Contains("Low --> root", graph.ToMermaid(), StringComparison.Ordinal);
        Assert.Equal(["Low"], graph.Uses["Other"]);
        // The outer block in Other/Alone.cs is the root's, yet the names inside its inner block
        // count for Other alone.
        Assert.Empty(graph.Uses[FolderGraph.RootFolder]);
    }

    /// <summary>
    /// Needs a use that the graph holds, as First throws on an empty collection. Three uses read as
    /// the first one and "(and 2 more)".
    /// </summary>
    private static string Example(FolderGraph graph, string from, string to)
    {
        var why = graph.Why(from, to);
        return why.First() + (why.Count > 1 ? $" (and {why.Count - 1} more)" : "");
    }

    private static IEnumerable<(string, string)> GameSources()
    {
        var project = Path.Combine(Root, "src", "Skyshaft");
        foreach (var file in Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(project, file);
            // The separator is part of the match, so only the top-level obj and bin are skipped:
            // "objects/A.cs" would stay.
            if (relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal) ||
                relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            yield return (relative, File.ReadAllText(file));
        }
    }

    /// <summary>What the game is built against: the runtime and the packages this test runs with, but not the game's own assembly.</summary>
    private static List<MetadataReference> References() =>
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p) != "Skyshaft.Game.dll")
            .Select(p => MetadataReference.CreateFromFile(p)),
    ];

    private static string FindRoot()
    {
        // Climbs from the test's output folder; Parent is null above the drive's root, which ends
        // the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyshaft.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Skyshaft.slnx not found above " + AppContext.BaseDirectory);
    }
}
