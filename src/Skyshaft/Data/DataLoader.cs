using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Skyshaft.Platform.Files;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Data;

/// <summary>
/// Reads the data files once at start and checks them as a whole:
/// 1. the shipped files under the assets folder's "data/", each read through the bounded reader,
///    parsed with a depth cap, checked against its schema and then against <see cref="DataRules"/>;
///    if any is refused, the set built into the program plays instead, and the notice says why;
/// 2. the player's mods folder, laid over that set by path: data files, pictures and sounds. If any
///    mod file is refused, every mod is set aside for this start, and the notice says which and why.
/// Schemas always come from the program itself: a file beside it cannot loosen its own check.
/// </summary>
public static class DataLoader
{
    public const string Folder = "data";
    public const string ModsFolder = "mods";

    /// <summary>Caps on what a player's folder can hand us; the shipped files are a few kilobytes each.</summary>
    public const int MaxDataFileBytes = 256 * 1024;
    public const int MaxPictureBytes = 4 << 20;
    public const int MaxSoundBytes = 16 << 20;
    public const int MaxModFiles = 500;
    public const long MaxModBytes = 64L << 20;
    public const int MaxDepth = 16;
    /// <summary>Folders inside the mods folder go this deep at most (the assets' own go two deep).</summary>
    public const int MaxModDepth = 8;
    /// <summary>A refused set says its first problem and how many more there are, in this many characters at most: three lines of the start screen.</summary>
    private const int MaxProblemChars = 100;

    public const string Levels = "levels.json";
    public const string Patterns = "patterns.json";
    public const string Enemies = "enemies.json";
    public const string Store = "store.json";
    public const string Texts = "texts.json";
    public const string Goals = "goals.json";
    public const string Daily = "daily.json";

    /// <summary>Every data file, in the order they are read and hashed.</summary>
    public static readonly string[] FileNames = [Levels, Patterns, Enemies, Store, Texts, Goals, Daily];

    private static readonly Lock PreloadLock = new();
    private static DataSet? shipped;
    private static string? shippedRoot;

    /// <summary>The shipped files beside the program, without mods; read once per process.</summary>
    public static DataSet Shipped(string? assetRoot = null)
    {
        var root = Path.GetFullPath(assetRoot ?? AssetStore.FindDefaultRoot());
        lock (ShippedLock)
        {
            if (shipped != null && shippedRoot == root) return shipped;
            shipped = Load(root, null);
            shippedRoot = root;
            return shipped;
        }
    }

    private static readonly Lock ShippedLock = new();

    /// <summary>How paths under the assets folder compare: as the system's file names do (Windows and macOS ignore case).</summary>
    public static readonly StringComparer PathComparer =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    private static (string Root, string? Mods, Task<DataSet> Set)? preload;

    /// <summary>
    /// Starts a load on a worker, for the <see cref="Load"/> of the same folders that the start
    /// makes later (a window does, while it opens): the files are read once, early.
    /// </summary>
    /// <returns>The load, which the caller need not wait for.</returns>
    public static Task Preload(string assetRoot, string? modsFolder)
    {
        var root = Path.GetFullPath(assetRoot);
        var task = Task.Run(() => LoadNow(root, modsFolder, ModsFolder));
        lock (PreloadLock) preload = (root, modsFolder, task);
        return task;
    }

    /// <summary>The files in force for a start: the shipped ones (or the built-in set) with the mods in <paramref name="modsFolder"/> over them.</summary>
    /// <param name="modsShownAs">How lines name the mods folder: "mods" (the data folder's), or the folder a check was given.</param>
    public static DataSet Load(string assetRoot, string? modsFolder, string modsShownAs = ModsFolder)
    {
        assetRoot = Path.GetFullPath(assetRoot);
        Task<DataSet>? early = null;
        lock (PreloadLock)
        {
            if (preload is { } p && p.Root == assetRoot && p.Mods == modsFolder && modsShownAs == ModsFolder)
            {
                early = p.Set;
                preload = null;
            }
        }
        if (early != null)
        {
            try
            {
                return early.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // read again below, where the same fault is said as it should be
            }
        }
        return LoadNow(assetRoot, modsFolder, modsShownAs);
    }

    private static DataSet LoadNow(string assetRoot, string? modsFolder, string modsShownAs)
    {
        var problems = new List<string>();
        var notices = new List<string>();
        var colours = LevelColours(assetRoot);

        var shippedFiles = new Dictionary<string, DataFile>(StringComparer.Ordinal);
        foreach (var name in FileNames)
        {
            var path = Path.Combine(assetRoot, Folder, name);
            shippedFiles[name] = new DataFile(Folder + "/" + name, DataOrigin.Shipped, path, ReadBounded(path, MaxDataFileBytes, out var error), error);
        }
        var baseProblems = CheckSet(shippedFiles, p => File.Exists(Path.Combine(assetRoot, p)), colours);
        var baseFiles = shippedFiles;
        if (baseProblems.Count > 0)
        {
            problems.AddRange(baseProblems);
            notices.Add(Summary(baseProblems) + "; playing on the built-in data");
            baseFiles = BuiltIn();
            var builtInProblems = CheckSet(baseFiles, p => File.Exists(Path.Combine(assetRoot, p)), colours);
            if (builtInProblems.Count > 0) throw new InvalidDataException("the built-in data does not check: " + builtInProblems[0]);
        }

        var inForce = baseFiles;
        var mods = new List<string>();
        var overrides = new Dictionary<string, string>(PathComparer);
        var modBytes = new Dictionary<string, byte[]>(PathComparer);
        if (modsFolder != null && File.Exists(modsFolder))
        {
            problems.Add($"{modsShownAs}: is a file; mods go in a folder of that name");
            notices.Add("Mods set aside: " + problems[^1]);
        }
        else if (modsFolder != null && Directory.Exists(modsFolder))
        {
            var modProblems = new List<string>();
            var layered = new Dictionary<string, DataFile>(baseFiles, StringComparer.Ordinal);
            ReadMods(modsFolder, modsShownAs.TrimEnd('/'), layered, overrides, modBytes, modProblems);
            modProblems.AddRange(CheckSet(layered, p => overrides.ContainsKey(p) || File.Exists(Path.Combine(assetRoot, p)), colours));
            if (modProblems.Count > 0)
            {
                problems.AddRange(modProblems);
                notices.Add("Mods set aside: " + Summary(modProblems));
                overrides.Clear();
                modBytes.Clear();
            }
            else
            {
                inForce = layered;
                mods.AddRange(modBytes.Keys.Order(StringComparer.Ordinal));
            }
        }

        var data = new GameData(
            (LevelsFile)inForce[Levels].Parsed!, (PatternsFile)inForce[Patterns].Parsed!, (EnemiesFile)inForce[Enemies].Parsed!,
            (StoreFile)inForce[Store].Parsed!, (TextsFile)inForce[Texts].Parsed!, (GoalsFile)inForce[Goals].Parsed!, (DailyFile)inForce[Daily].Parsed!);
        var sources = new List<DataSource>();
        foreach (var name in FileNames)
        {
            var f = inForce[name];
            sources.Add(new DataSource(Folder + "/" + name, f.Origin, f.FullPath, f.Bytes!.Length, Convert.ToHexStringLower(SHA256.HashData(f.Bytes))));
        }
        foreach (var (path, file) in overrides.OrderBy(o => o.Key, StringComparer.Ordinal))
            sources.Add(new DataSource(path, DataOrigin.Mod, file, modBytes[path].Length, Convert.ToHexStringLower(SHA256.HashData(modBytes[path]))));
        return new DataSet
        {
            Data = data,
            Problems = problems,
            Notice = notices.Count == 0 ? null : string.Join("; ", notices),
            Mods = mods,
            AssetOverrides = overrides,
            Hash = HashOf(inForce, modBytes),
            Sources = sources,
        };
    }

    /// <summary>A file of the set: its bytes, and once checked, what it holds.</summary>
    private sealed class DataFile(string shown, DataOrigin origin, string? fullPath, byte[]? bytes, string? readError)
    {
        public string Shown { get; } = shown;
        public DataOrigin Origin { get; } = origin;
        public string? FullPath { get; } = fullPath;
        public byte[]? Bytes { get; } = bytes;
        public string? ReadError { get; } = readError;
        public object? Parsed { get; set; }
    }

    /// <summary>Parses and checks each file, then the rules across them; every problem found, none when the set may play.</summary>
    private static List<string> CheckSet(Dictionary<string, DataFile> files, Func<string, bool> assetExists, IReadOnlySet<string>? colours)
    {
        var problems = new List<string>();
        foreach (var name in FileNames)
        {
            var f = files[name];
            if (f.Bytes == null)
            {
                problems.Add($"{f.Shown}: cannot be read: {f.ReadError}");
                continue;
            }
            f.Parsed ??= Parse(name, f.Shown, f.Bytes, problems);
        }
        if (problems.Count > 0) return problems;
        var shown = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, f) in files) shown[name] = f.Shown;
        DataRules.Check(
            (LevelsFile)files[Levels].Parsed!, (PatternsFile)files[Patterns].Parsed!, (EnemiesFile)files[Enemies].Parsed!,
            (StoreFile)files[Store].Parsed!, (TextsFile)files[Texts].Parsed!, (GoalsFile)files[Goals].Parsed!, (DailyFile)files[Daily].Parsed!, shown, assetExists, colours, problems);
        return problems;
    }

    private static object? Parse(string name, string shown, byte[] bytes, List<string> problems)
    {
        // The reader takes quoted text as it comes; a byte that is no UTF-8 would stop whatever reads it later.
        if (JsonTrouble.NotUtf8(bytes) is { } notText)
        {
            problems.Add($"{shown}: {notText}");
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            problems.Add($"{shown}: {JsonTrouble.Syntax(e, bytes, MaxDepth)}");
            return null;
        }
        using (doc)
        {
            // The built-in files are held to their schemas by the tests: only other bytes need the
            // validator, which costs a start far more than the reading does.
            var before = problems.Count;
            if (!bytes.AsSpan().SequenceEqual(EmbeddedCached(name))) DataSchemas.Check(name, shown, doc.RootElement, problems);
            if (problems.Count > before) return null;
            try
            {
                return doc.RootElement.Deserialize(TypeInfo(name));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                problems.Add($"{shown}: {JsonProblem(e)}");
                return null;
            }
        }
    }

    private static JsonTypeInfo TypeInfo(string name) => name switch
    {
        Levels => DataJson.Default.LevelsFile,
        Patterns => DataJson.Default.PatternsFile,
        Enemies => DataJson.Default.EnemiesFile,
        Store => DataJson.Default.StoreFile,
        Texts => DataJson.Default.TextsFile,
        Goals => DataJson.Default.GoalsFile,
        Daily => DataJson.Default.DailyFile,
        _ => throw new ArgumentException($"no data file {name}", nameof(name)),
    };

    /// <summary>A value that is JSON but not of the kind its place holds (the schema lets few through).</summary>
    private static string JsonProblem(Exception e) => e is JsonException { LineNumber: { } line } je
        ? $"{je.Path ?? "$"} (line {line + 1}, column {(je.BytePositionInLine ?? 0) + 1}): a value of the wrong kind"
        : $"{(e as JsonException)?.Path ?? "$"}: a value of the wrong kind";

    /// <summary>"/levels/0/size" as the path a reader of the file knows: "$.levels[0].size".</summary>
    public static string JsonPath(string pointer)
    {
        var path = new StringBuilder("$");
        foreach (var raw in pointer.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var part = raw.Replace("~1", "/", StringComparison.Ordinal).Replace("~0", "~", StringComparison.Ordinal);
            if (part.All(char.IsAsciiDigit)) path.Append('[').Append(part).Append(']');
            else if (part.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) path.Append('.').Append(part);
            else path.Append("[\"").Append(part.Replace("\"", "\\\"", StringComparison.Ordinal)).Append("\"]");
        }
        return path.ToString();
    }

    private static GameData? builtInData;

    /// <summary>The data built into the program, as it shipped: what a save record's ranges are kept wide enough for, whatever mods do.</summary>
    public static GameData BuiltInData
    {
        get
        {
            if (builtInData != null) return builtInData;
            var files = BuiltIn();
            var problems = new List<string>();
            foreach (var name in FileNames) files[name].Parsed = Parse(name, files[name].Shown, files[name].Bytes!, problems);
            if (problems.Count > 0) throw new InvalidDataException("the built-in data does not check: " + problems[0]);
            return builtInData = new GameData((LevelsFile)files[Levels].Parsed!, (PatternsFile)files[Patterns].Parsed!, (EnemiesFile)files[Enemies].Parsed!,
                (StoreFile)files[Store].Parsed!, (TextsFile)files[Texts].Parsed!, (GoalsFile)files[Goals].Parsed!, (DailyFile)files[Daily].Parsed!);
        }
    }

    private static Dictionary<string, DataFile> BuiltIn()
    {
        var files = new Dictionary<string, DataFile>(StringComparer.Ordinal);
        foreach (var name in FileNames) files[name] = new DataFile(Folder + "/" + name + " (built in)", DataOrigin.BuiltIn, null, Embedded(name), null);
        return files;
    }

    private static readonly Dictionary<string, byte[]> EmbeddedFiles = new(StringComparer.Ordinal);

    /// <summary><see cref="Embedded"/>, read once per process.</summary>
    private static byte[] EmbeddedCached(string name)
    {
        lock (EmbeddedFiles)
        {
            if (!EmbeddedFiles.TryGetValue(name, out var bytes)) EmbeddedFiles[name] = bytes = Embedded(name);
            return bytes;
        }
    }

    /// <summary>A data file or schema as the program was built with it.</summary>
    public static byte[] Embedded(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(Folder + "/" + name)
            ?? throw new InvalidOperationException($"the program was built without {Folder}/{name}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static byte[]? ReadBounded(string path, int maxBytes, out string? error)
    {
        try
        {
            error = null;
            return PlainFile.Read(path, maxBytes);
        }
        catch (FileNotFoundException)
        {
            error = "there is no such file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        return null;
    }

    /// <summary>
    /// Takes each file under the mods folder by its path there: a data file in place of the shipped
    /// one, a picture or a sound in place of (or beside) the shipped ones. Anything else, a link, a
    /// file over its cap, or a folder holding too much, is a problem.
    /// </summary>
    private static void ReadMods(string modsFolder, string modsShown, Dictionary<string, DataFile> layered, Dictionary<string, string> overrides,
        Dictionary<string, byte[]> modBytes, List<string> problems)
    {
        var root = Path.GetFullPath(modsFolder);
        List<string> files;
        try
        {
            files = [.. Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = MaxModDepth + 1, AttributesToSkip = 0 })
                .Where(p => !Directory.Exists(p) || new DirectoryInfo(p).LinkTarget != null || Depth(root, p) >= MaxModDepth)
                .Take(MaxModFiles + 1)
                .Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{modsShown}/: cannot be read: {e.Message}");
            return;
        }
        if (files.Count > MaxModFiles)
        {
            problems.Add($"{modsShown}/: holds more than {MaxModFiles} files");
            return;
        }
        long total = 0;
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            var shown = modsShown + "/" + relative;
            if (Depth(root, file) >= MaxModDepth)
            {
                problems.Add($"{shown}: the mods folder nests more than {MaxModDepth} folders deep");
                continue;
            }
            if (new FileInfo(file).LinkTarget != null)
            {
                problems.Add($"{shown}: is a link; a mod is a plain file in the mods folder");
                continue;
            }
            var extension = Path.GetExtension(relative).ToLowerInvariant();
            var dataName = relative.StartsWith(Folder + "/", PathComparer == StringComparer.Ordinal ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase)
                ? Array.Find(FileNames, n => PathComparer.Equals(n, relative[(Folder.Length + 1)..])) ?? relative[(Folder.Length + 1)..] : null;
            var cap = extension switch { ".json" => MaxDataFileBytes, ".png" => MaxPictureBytes, ".wav" => MaxSoundBytes, _ => 0 };
            if (extension == ".json" && (dataName == null || !FileNames.Contains(dataName)))
            {
                problems.Add($"{shown}: is no data file of the game (they are {Folder}/{string.Join($", {Folder}/", FileNames)})");
                continue;
            }
            if (cap == 0)
            {
                problems.Add($"{shown}: is not a data file (.json), a picture (.png) or a sound (.wav)");
                continue;
            }
            var bytes = ReadBounded(file, cap, out var error);
            if (bytes == null)
            {
                problems.Add($"{shown}: cannot be read: {error}");
                continue;
            }
            total += bytes.Length;
            if (total > MaxModBytes)
            {
                problems.Add($"{modsShown}/: holds more than {MaxModBytes >> 20} MiB");
                return;
            }
            if (extension == ".json")
            {
                layered[dataName!] = new DataFile(shown, DataOrigin.Mod, file, bytes, null);
                modBytes[Folder + "/" + dataName] = bytes;
                continue;
            }
            var fault = extension == ".png" ? PictureFault(bytes) : SoundFault(bytes);
            if (fault != null)
            {
                problems.Add($"{shown}: {fault}");
                continue;
            }
            overrides[relative] = file;
            modBytes[relative] = bytes;
        }
    }

    /// <summary>How many folders down from the mods folder an entry is (0 for one in it).</summary>
    private static int Depth(string root, string entry) => Path.GetRelativePath(root, entry).Count(c => c == Path.DirectorySeparatorChar);

    private static string? PictureFault(byte[] b)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 24 || !b.AsSpan(0, 8).SequenceEqual(signature) || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R')
            return "is not a PNG picture";
        var w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16));
        var h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20));
        return w is <= 0 or > 4096 || h is <= 0 or > 4096 ? $"is {w}x{h} pixels; a picture is at most 4096x4096" : null;
    }

    private static string? SoundFault(byte[] b) =>
        b.Length < 44 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE" ? "is not a WAV sound" : null;

    /// <summary>The level names the art manifest has colours for; null when there is no manifest to ask.</summary>
    private static HashSet<string>? LevelColours(string assetRoot)
    {
        try
        {
            var levels = new AssetStore(assetRoot).Section("levels");
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var level in levels.EnumerateObject()) names.Add(level.Name);
            return names;
        }
        catch (Platform.AssetException)
        {
            return null;
        }
    }

    /// <summary>The files of <paramref name="now"/> that differ from (or are not in) <paramref name="before"/>, and those gone from it.</summary>
    public static List<string> Changed(DataSet before, DataSet now)
    {
        var was = before.Sources.ToDictionary(s => s.Path, StringComparer.Ordinal);
        var changed = new List<string>();
        foreach (var s in now.Sources)
        {
            if (!was.Remove(s.Path, out var old) || old.Sha256 != s.Sha256 || old.Origin != s.Origin) changed.Add(s.Path);
        }
        changed.AddRange(was.Keys);
        changed.Sort(StringComparer.Ordinal);
        return changed;
    }

    /// <summary>
    /// The hash of a set that is the program's own, where the gameplay version and build stand for
    /// it: the SHA-256 of no bytes, written out so that a start need not load the hashing to know it.
    /// </summary>
    public const string OwnDataHash = "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855";

    /// <summary>
    /// <see cref="OwnDataHash"/> when the data files are the ones built into the program and no mod is
    /// in force; otherwise SHA-256 over every data file and mod file, so any edit gives another hash.
    /// </summary>
    private static string HashOf(Dictionary<string, DataFile> files, Dictionary<string, byte[]> modBytes)
    {
        if (modBytes.Count == 0 && Array.TrueForAll(FileNames, n => files[n].Bytes.AsSpan().SequenceEqual(EmbeddedCached(n)))) return OwnDataHash;
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string path, byte[] bytes)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(path + "\0" + bytes.Length + "\0"));
            sha.AppendData(bytes);
        }
        foreach (var name in FileNames) Add(Folder + "/" + name, files[name].Bytes!);
        foreach (var (path, bytes) in modBytes.OrderBy(m => m.Key, StringComparer.Ordinal))
        {
            if (!path.StartsWith(Folder + "/", StringComparison.Ordinal)) Add(path, bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private static string Summary(List<string> problems)
    {
        var first = problems[0].Length <= MaxProblemChars ? problems[0] : problems[0][..(MaxProblemChars - 1)] + "…";
        return problems.Count == 1 ? first : $"{first} (and {problems.Count - 1} more)";
    }
}
