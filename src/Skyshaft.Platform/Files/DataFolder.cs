namespace Skyshaft.Platform.Files;

/// <summary>
/// The game's persistent data folder. Paths are given the game's way, as "/saveData.dix": a single
/// file name inside the folder; anything that would leave the folder is refused. Writes go to a
/// temporary file that replaces the target in one rename, so a crash leaves the old file or the new one.
/// For a while everything can go to a scratch folder instead (<see cref="BeginScratch"/>), so play
/// that is only for show leaves the player's own files as they were.
/// </summary>
public sealed class DataFolder(string root, AppIdentity? app = null)
{
    private readonly AppIdentity app = app ?? AppIdentity.Unnamed;
    private string? scratch;

    /// <summary>The player's own folder.</summary>
    public string Home { get; } = Path.GetFullPath(root);

    /// <summary>Where files are read and written now: the scratch folder while there is one, else <see cref="Home"/>.</summary>
    public string Root => scratch ?? Home;

    public bool InScratch => scratch != null;

    /// <summary>Sends every read and write to a new, empty folder of its own in the temp folder until <see cref="EndScratch"/>.</summary>
    public void BeginScratch()
    {
        if (scratch != null) throw new InvalidOperationException("The data folder is already in scratch.");
        scratch = Directory.CreateTempSubdirectory($"{app.Name}-scratch-").FullName;
    }

    /// <summary>Back to <see cref="Home"/>; the scratch folder and all that was written there are deleted.</summary>
    public void EndScratch()
    {
        var folder = scratch;
        if (folder == null) return;
        scratch = null;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only throwaway files are left behind, in the temp folder.
        }
    }

    /// <summary>The folder to use: the given one, else the app's environment variable, else the user's local app data + the app's folder name.</summary>
    public static string Resolve(string? explicitDirectory, AppIdentity app)
    {
        if (!string.IsNullOrWhiteSpace(explicitDirectory)) return explicitDirectory;
        var env = Environment.GetEnvironmentVariable(app.DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(local)) local = Path.Combine(Path.GetTempPath(), $"{app.Name}-user");
        return Path.Combine(local, app.DataFolderName);
    }

    /// <summary>The full path of a file in the folder; throws for names that would leave it.</summary>
    public string PathOf(string name)
    {
        var trimmed = name.TrimStart('/', '\\');
        if (trimmed.Length == 0 || trimmed.Contains('/') || trimmed.Contains('\\') || trimmed is "." or ".." ||
            trimmed.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"\"{name}\" is not a file name inside the data folder.", nameof(name));
        }
        return Path.Combine(Root, trimmed);
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    public byte[] ReadAllBytes(string name) => File.ReadAllBytes(PathOf(name));

    public long Length(string name) => new FileInfo(PathOf(name)).Length;

    public void Delete(string name)
    {
        var p = PathOf(name);
        if (File.Exists(p)) File.Delete(p);
    }

    /// <summary>Replaces the file with <paramref name="bytes"/> atomically (temporary file, flush, rename).</summary>
    public void WriteAtomic(string name, ReadOnlySpan<byte> bytes) => AtomicFile.Write(PathOf(name), bytes);

    /// <summary>Appends text to a file (for logs of events, where a torn last line is harmless).</summary>
    public void AppendText(string name, string text)
    {
        Directory.CreateDirectory(Root);
        File.AppendAllText(PathOf(name), text);
    }

    /// <summary>Renames a file to a new name beside it and returns that name's full path.</summary>
    public string MoveAside(string name, string newName)
    {
        var target = PathOf(newName);
        File.Move(PathOf(name), target, overwrite: false);
        return target;
    }
}
