namespace Skyshaft.ArtGen;

/// <summary>Builds the whole art set and turns it into the files under assets/.</summary>
public static class Generator
{
    public const string ManifestPath = "art.json";

    public static ArtSet Build()
    {
        var art = new ArtSet();
        Levels.Make(art);
        Suits.Make(art);
        Gear.Make(art);
        Scenery.Make(art);
        Enemies.Make(art);
        Obstacles.Make(art);
        ParticleArtMaker.Make(art);
        Ui.Make(art);
        Story.Make(art);
        Badges.Make(art);
        Font.Make(art);
        return art;
    }

    /// <summary>Relative file path (forward slashes) to its bytes, in a fixed order.</summary>
    public static SortedDictionary<string, byte[]> Files(ArtSet art)
    {
        var sprites = art.Sprites.Values.ToArray();
        var encoded = new byte[sprites.Length][];
        Parallel.For(0, sprites.Length, i => encoded[i] = Png.Encode(sprites[i].Image));
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < sprites.Length; i++) files.Add(sprites[i].Path + ".png", encoded[i]);
        files.Add(ManifestPath, Manifest.Write(art));
        return files;
    }

    /// <summary>The folders that belong to the sound generator; nothing here is ours to write or delete.</summary>
    public static bool IsOurs(string relativePath) =>
        !relativePath.StartsWith("SoundEffects/", StringComparison.Ordinal) &&
        !relativePath.StartsWith("Music/", StringComparison.Ordinal) &&
        (relativePath == ManifestPath || relativePath.EndsWith(".png", StringComparison.Ordinal));
}
