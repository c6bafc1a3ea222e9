namespace Skyshaft.ArtGen;

/// <summary>Writing the generated files into assets/ and comparing them with what is there.</summary>
public static class AssetFolder
{
    /// <summary>Files we own that are on disk but no longer generated.</summary>
    static IEnumerable<string> Stale(string root, IDictionary<string, byte[]> files)
    {
        if (!Directory.Exists(root)) yield break;
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (Generator.IsOurs(rel) && !files.ContainsKey(rel)) yield return rel;
        }
    }

    public static (int Written, int Removed) Write(string root, IDictionary<string, byte[]> files)
    {
        int written = 0, removed = 0;
        foreach (var (rel, bytes) in files)
        {
            string full = Path.Combine(root, rel);
            if (File.Exists(full) && Same(rel, File.ReadAllBytes(full), bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written++;
        }
        foreach (var rel in Stale(root, files).ToList())
        {
            File.Delete(Path.Combine(root, rel));
            removed++;
        }
        return (written, removed);
    }

    /// <summary>One line per missing, changed or stale file; empty when the folder is up to date.</summary>
    public static List<string> Compare(string root, IDictionary<string, byte[]> files)
    {
        var problems = new List<string>();
        foreach (var (rel, bytes) in files)
        {
            string full = Path.Combine(root, rel);
            if (!File.Exists(full)) problems.Add($"missing: {rel}");
            else if (!Same(rel, File.ReadAllBytes(full), bytes)) problems.Add($"differs: {rel}");
        }
        foreach (var rel in Stale(root, files)) problems.Add($"stale: {rel}");
        return problems;
    }

    /// <summary>
    /// Equal bytes, or for a PNG the same size and pixels: another zlib build may pack the
    /// same picture differently, and that is not a change to the art.
    /// </summary>
    public static bool Same(string rel, byte[] onDisk, byte[] made)
    {
        if (onDisk.AsSpan().SequenceEqual(made)) return true;
        if (!rel.EndsWith(".png", StringComparison.Ordinal)) return false;
        try
        {
            var a = Png.Decode(onDisk);
            var b = Png.Decode(made);
            return a.Width == b.Width && a.Height == b.Height && a.Pixels.AsSpan().SequenceEqual(b.Pixels);
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }
}
