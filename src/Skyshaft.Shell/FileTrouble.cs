using Skyshaft.Platform.Files;

namespace Skyshaft.Shell;

/// <summary>
/// Why a file the player named (a script, a trace, a replay, an import) could not be read or
/// written, in our words and saying what to do, never the system's own text.
/// </summary>
internal static class FileTrouble
{
    // Unix error numbers, which .NET gives as an IOException's HResult there.
    private const int NoPermission = 1, NoSuchFile = 2, Denied = 13, Exists = 17, NotAFolder = 20, IsAFolder = 21,
        NoSpace = 28, ReadOnly = 30, NameTooLong = 36, Quota = 122;
    /// <summary>The HResult of an IOException made with a message of our own (the bounded reader's "it is larger than ...").</summary>
    private const int OurOwn = unchecked((int)0x80131620);

    public static string Reading(Exception e, string path) => Say(e, path, writing: false);

    public static string Writing(Exception e, string path) => Say(e, path, writing: true);

    private static string Say(Exception e, string path, bool writing)
    {
        var code = e is IOException ? e.HResult : 0;
        if (e is NotPlainFileException) return e.Message;
        if (e is UnauthorizedAccessException || code is NoPermission or Denied)
            return writing ? "it may not be written there (permission denied): choose a folder of your own" : "it may not be read (permission denied)";
        if (code is NoSpace or Quota) return "the disk is full: free some space or choose another disk";
        if (code == ReadOnly) return "the disk is read-only: choose another folder";
        if (code == IsAFolder || Directory.Exists(path)) return "it is a folder: name a file";
        if (ThroughFile(path) is { } file) return $"{file} is a file, not a folder: name a path through folders";
        if (e is FileNotFoundException or DirectoryNotFoundException || code is NoSuchFile or Exists or NotAFolder)
            return writing ? "its folder cannot be made: check the path" : "there is no such file: check its name and folder";
        if (e is PathTooLongException || code == NameTooLong) return "the name is too long: choose a shorter one";
        if (e is IOException && code == OurOwn && e.InnerException == null) return e.Message;
        return writing ? "the system would not write it: check the path and the disk" : "the system would not read it: check the path";
    }

    /// <summary>The nearest part of the path that is a file where a folder should be, or null.</summary>
    private static string? ThroughFile(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        for (var p = Path.GetDirectoryName(full); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return p;
            if (Directory.Exists(p)) return null;
        }
        return null;
    }
}
