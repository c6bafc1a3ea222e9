/*
 * Finds the repository root once and builds paths into its packaging folder.
 */
namespace Skyshaft.Pack.Tests;

internal static class RepoFiles
{
    public static string Root { get; } = Packer.FindRepoRoot();

    public static string Packaging(params string[] parts) => Path.Combine([Root, "packaging", .. parts]);
}
