using System.IO.Compression;
using System.Text;
using Skyshaft.Platform.Files;

namespace Skyshaft.Shell.Replays;

/// <summary>One file of the data folder as it stood when the run began.</summary>
internal sealed record ReplayDataFile(string Name, byte[] Bytes);

/// <summary>
/// One recorded run: what it started from (seed, the data files, view size) and every
/// frame's delta time and input, with its outcome for lists. On disk (see the README):
/// the 8 bytes "SKYRPLAY", a 16-bit format number and the game's version as a length-prefixed
/// UTF-8 string, all plain so another version can say whose a file is; then a gzip stream of
/// the rest, little-endian.
/// </summary>
internal sealed class Replay
{
    public const string Extension = ".skyreplay";
    public const ushort FormatVersion = 2;
    private static readonly byte[] Magic = "SKYRPLAY"u8.ToArray();
    /// <summary>Files above this are not replays of ours (a two-hour run is a few megabytes).</summary>
    public const int MaxFileBytes = 64 << 20;
    /// <summary>The largest view a window can have, on either side.</summary>
    public const int MaxViewSize = 16384;

    public required string GameVersion { get; init; }
    /// <summary>The seed both random streams of the run started from.</summary>
    public required int Seed { get; init; }
    public required string Scene { get; init; }
    /// <summary>When the run began (UTC), for lists; nothing in the replay depends on it.</summary>
    public required DateTime StartedAt { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>
    /// The data files the run depends on, as they stood at its start: the save record (as it was in
    /// memory), the ring file, the run history and the player's settings, each when there was one.
    /// </summary>
    public IReadOnlyList<ReplayDataFile> DataFiles { get; init; } = [];
    /// <summary>The height the run reached.</summary>
    public required float Reached { get; init; }
    /// <summary>The run ended (speed or health ran out), rather than being left halfway.</summary>
    public required bool Finished { get; init; }
    public required int FrameCount { get; init; }
    /// <summary>The frames, as <see cref="ReplayFrameWriter"/> encodes them.</summary>
    public required byte[] Frames { get; init; }

    public byte[] ToBytes()
    {
        using var file = new MemoryStream();
        using (var head = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            head.Write(Magic);
            head.Write(FormatVersion);
            head.Write(GameVersion);
        }
        using (var zip = new GZipStream(file, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(zip, Encoding.UTF8))
        {
            w.Write(Seed);
            w.Write(Scene);
            w.Write(StartedAt.ToUniversalTime().Ticks);
            w.Write(Width);
            w.Write(Height);
            w.Write(DataFiles.Count);
            foreach (var f in DataFiles)
            {
                w.Write(f.Name);
                WriteBlob(w, f.Bytes);
            }
            w.Write(Reached);
            w.Write(Finished);
            w.Write(FrameCount);
            WriteBlob(w, Frames);
        }
        return file.ToArray();
    }

    /// <summary>Reads a replay; a <see cref="ReplayException"/> in one line says why it cannot be played.</summary>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < Magic.Length + 3 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayException($"{name} is not a Skyshaft replay");
        try
        {
            using var file = new MemoryStream(bytes.ToArray(), writable: false);
            using var head = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            head.ReadBytes(Magic.Length);
            var format = head.ReadUInt16();
            var version = head.ReadString();
            if (format != FormatVersion || version != Product.Version)
                throw new ReplayException($"{name} is a replay from Skyshaft {version}; this is {Product.Version}, which cannot play it");
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            var replay = new Replay
            {
                GameVersion = version,
                Seed = r.ReadInt32(),
                Scene = r.ReadString(),
                StartedAt = new DateTime(r.ReadInt64(), DateTimeKind.Utc),
                Width = r.ReadInt32(),
                Height = r.ReadInt32(),
                DataFiles = ReadDataFiles(r),
                Reached = r.ReadSingle(),
                Finished = r.ReadBoolean(),
                FrameCount = r.ReadInt32(),
                Frames = ReadBlob(r) ?? [],
            };
            if (replay.FrameCount < 0 || replay.Width is < 1 or > MaxViewSize || replay.Height is < 1 or > MaxViewSize)
                throw new InvalidDataException("bad header");
            return replay;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            throw new ReplayException($"{name} is a damaged replay ({e.Message})");
        }
    }

    /// <summary>The file is a replay this version can play, by its plain header (the body is not read).</summary>
    public static bool IsPlayable(string path)
    {
        try
        {
            using var file = PlainFile.OpenRead(path, MaxFileBytes);
            using var head = new BinaryReader(file, Encoding.UTF8);
            return head.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) && head.ReadUInt16() == FormatVersion && head.ReadString() == Product.Version;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>Reads a replay file, with the same one-line reasons as <see cref="FromBytes"/>.</summary>
    public static Replay Load(string path)
    {
        var name = Path.GetFileName(path);
        try
        {
            return FromBytes(PlainFile.Read(path, MaxFileBytes), name);
        }
        catch (FileNotFoundException)
        {
            throw new ReplayException($"{path}: no such replay file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"cannot read the replay {path}: {e.Message}");
        }
    }

    private static List<ReplayDataFile> ReadDataFiles(BinaryReader r)
    {
        var count = r.ReadInt32();
        if (count is < 0 or > 64) throw new InvalidDataException($"{count} data files");
        var files = new List<ReplayDataFile>(count);
        for (var i = 0; i < count; i++) files.Add(new ReplayDataFile(r.ReadString(), ReadBlob(r) ?? []));
        return files;
    }

    private static void WriteBlob(BinaryWriter w, byte[]? bytes)
    {
        w.Write(bytes?.Length ?? -1);
        if (bytes != null) w.Write(bytes);
    }

    private static byte[]? ReadBlob(BinaryReader r)
    {
        var length = r.ReadInt32();
        if (length < 0) return null;
        if (length > MaxFileBytes * 16) throw new InvalidDataException("a block is too long");
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException("the file ends early");
        return bytes;
    }
}
