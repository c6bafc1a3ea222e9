namespace Skyshaft.SoundGen;

/// <summary>One generated file: its resource path (as the game loads it), its kind and how to render it.</summary>
internal sealed record SoundAsset(string ResourcePath, SoundKind Kind, Func<float[]> Render)
{
    /// <summary>Path of the file under the assets folder, with forward slashes.</summary>
    public string FilePath => ResourcePath + ".wav";
}

/// <summary>Every sound file the game loads, in the order the in-run sound manager loads its clips, then the music.</summary>
internal static class SoundCatalog
{
    public static IReadOnlyList<SoundAsset> All { get; } =
    [
        new("SoundEffects/buttonConfirm", SoundKind.OneShot, Effects.ButtonConfirm),
        new("SoundEffects/buttonDeny", SoundKind.OneShot, Effects.ButtonDeny),
        new("SoundEffects/suitMove", SoundKind.OneShot, Effects.SuitMove),
        new("SoundEffects/suitPurchase", SoundKind.OneShot, Effects.SuitPurchase),
        new("SoundEffects/beep", SoundKind.OneShot, Effects.Beep),
        new("SoundEffects/wheelLaunch", SoundKind.OneShot, Effects.WheelLaunch),
        new("SoundEffects/wheelThrow", SoundKind.OneShot, Effects.WheelThrow),
        new("SoundEffects/hit", SoundKind.OneShot, Effects.Hit),
        new("SoundEffects/kill", SoundKind.OneShot, Effects.Kill),
        new("SoundEffects/wallJump", SoundKind.OneShot, Effects.WallJump),
        new("SoundEffects/laser", SoundKind.OneShot, Effects.Laser),
        new("SoundEffects/laserCharge", SoundKind.OneShot, Effects.LaserCharge),
        new("SoundEffects/pukeDie", SoundKind.OneShot, Effects.PukeDie),
        new("SoundEffects/squirmHit", SoundKind.OneShot, Effects.SquirmHit),
        new("SoundEffects/squirmCharge", SoundKind.OneShot, Effects.SquirmCharge),
        new("SoundEffects/squirmDash", SoundKind.OneShot, Effects.SquirmDash),
        new("SoundEffects/squirmDie", SoundKind.OneShot, Effects.SquirmDie),
        new("SoundEffects/snuffSleep", SoundKind.OneShot, Effects.SnuffSleep),
        new("SoundEffects/snuffDie", SoundKind.OneShot, Effects.SnuffDie),
        // Four takes of one grunt: pitch, vowel and length differ a little so repeats do not drone.
        new("SoundEffects/hurt1", SoundKind.OneShot, () => Effects.Hurt(190, 600, 1000, 0.26, 2001)),
        new("SoundEffects/hurt2", SoundKind.OneShot, () => Effects.Hurt(215, 720, 1220, 0.24, 2002)),
        new("SoundEffects/hurt3", SoundKind.OneShot, () => Effects.Hurt(168, 450, 880, 0.28, 2003)),
        new("SoundEffects/hurt4", SoundKind.OneShot, () => Effects.Hurt(235, 540, 1700, 0.25, 2004)),
        new("SoundEffects/bestPassed", SoundKind.OneShot, Effects.BestPassed),
        new("SoundEffects/lowFuel", SoundKind.OneShot, Effects.LowFuel),
        new("SoundEffects/tapIgnored", SoundKind.OneShot, Effects.TapIgnored),
        new("SoundEffects/newBest", SoundKind.OneShot, Effects.NewBest),
        new("SoundEffects/levelArrive", SoundKind.OneShot, Effects.LevelArrive),
        new("SoundEffects/lowHealth", SoundKind.OneShot, Effects.LowHealth),
        new("SoundEffects/missionComplete", SoundKind.OneShot, Effects.MissionComplete),
        new("SoundEffects/wheelAgainstWall", SoundKind.Loop, Effects.WheelAgainstWall),
        new("SoundEffects/Money_Loop", SoundKind.Loop, Effects.MoneyLoop),
        new("Music/Main", SoundKind.Music, () => Songs.Climb().Render()),
        new("Music/Store", SoundKind.Music, () => Songs.Store().Render()),
        new("Music/Settings", SoundKind.Music, () => Songs.Settings().Render()),
    ];
}

/// <summary>Renders the catalogue to WAV bytes, writes them under an assets folder or checks them against it.</summary>
internal static class SoundGenerator
{
    /// <summary>The folders under assets/ that hold only generated sound files.</summary>
    public static readonly string[] OwnedFolders = ["SoundEffects", "Music"];

    /// <summary>Every file's bytes by its path under assets/. Assets render in parallel; each is deterministic on its own.</summary>
    public static IReadOnlyList<(string FilePath, byte[] Bytes)> RenderAll()
    {
        IReadOnlyList<SoundAsset> all = SoundCatalog.All;
        byte[][] bytes = new byte[all.Count][];
        Parallel.For(0, all.Count, i => bytes[i] = Mastering.EncodeWav(Mastering.Master(all[i].Render(), all[i].Kind)));
        (string, byte[])[] result = new (string, byte[])[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            result[i] = (all[i].FilePath, bytes[i]);
        }
        return result;
    }

    /// <summary>Writes every file that is missing or differs; returns the paths written.</summary>
    public static List<string> Write(string assetsDir, IReadOnlyList<(string FilePath, byte[] Bytes)> files)
    {
        List<string> written = [];
        foreach ((string rel, byte[] bytes) in files)
        {
            string path = Path.Combine(assetsDir, rel);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            written.Add(rel);
        }
        return written;
    }

    /// <summary>Problems found: files missing or different, and stray WAV files in the sound folders.</summary>
    public static List<string> Check(string assetsDir, IReadOnlyList<(string FilePath, byte[] Bytes)> files)
    {
        List<string> problems = [];
        HashSet<string> expected = new(StringComparer.Ordinal);
        foreach ((string rel, byte[] bytes) in files)
        {
            expected.Add(rel);
            string path = Path.Combine(assetsDir, rel);
            if (!File.Exists(path))
            {
                problems.Add($"missing: {rel}");
            }
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                problems.Add($"differs: {rel}");
            }
        }
        foreach (string folder in OwnedFolders)
        {
            string dir = Path.Combine(assetsDir, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (string path in Directory.EnumerateFiles(dir, "*.wav"))
            {
                string rel = folder + "/" + Path.GetFileName(path);
                if (!expected.Contains(rel))
                {
                    problems.Add($"not generated: {rel}");
                }
            }
        }
        problems.Sort(StringComparer.Ordinal);
        return problems;
    }
}
