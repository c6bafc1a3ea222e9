using System.IO.Compression;
using System.Text;
using Skyshaft.Data;
using Skyshaft.Platform.Files;

namespace Skyshaft.Shell.Replays;

/// <summary>One file of the data folder as it stood when the run began.</summary>
internal sealed record ReplayDataFile(string Name, byte[] Bytes);

/// <summary>
/// One recorded run: what it started from (seed, the data files, view size) and every
/// frame's delta time and input, with its outcome for lists. On disk (see the README):
/// the 8 bytes "SKYRPLAY", a 16-bit format number, the gameplay version (32 bits), the version of
/// the build that made it and the hash of the game data it was made on (length-prefixed UTF-8
/// strings), all plain so another version can say whose a file is; then a gzip stream of the
/// rest, little-endian. Format 2, which named the build where 3 names the gameplay version, was
/// written by gameplay version 1 and reads as such.
/// </summary>
internal sealed class Replay
{
    public const string Extension = ".skyreplay";
    public const ushort FormatVersion = 3;
    /// <summary>The format before the gameplay version: its files carry only the build that made them.</summary>
    public const ushort BuildNamedFormat = 2;
    /// <summary>The gameplay version of every format-2 file.</summary>
    public const int BuildNamedGameplayVersion = 1;
    private static readonly byte[] Magic = "SKYRPLAY"u8.ToArray();
    /// <summary>Files above this are not replays of ours (a two-hour run is a few megabytes).</summary>
    public const int MaxFileBytes = 64 << 20;
    /// <summary>The largest view a window can have, on either side.</summary>
    public const int MaxViewSize = 16384;

    /// <summary>The version of the build that made it ("0.1.0+commit"), to say whose a file is.</summary>
    public required string GameVersion { get; init; }
    /// <summary>The gameplay version it was made by: it plays the same on any build of that version.</summary>
    public required int GameplayVersion { get; init; }
    /// <summary>The hash of the game data it was made on (<see cref="GameDataHash"/>); null in a format-2 file, made before there was one.</summary>
    public required string? DataHash { get; init; }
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

    /// <summary>The same replay carrying other data files.</summary>
    public Replay WithDataFiles(IReadOnlyList<ReplayDataFile> files) => new()
    {
        GameVersion = GameVersion, GameplayVersion = GameplayVersion, DataHash = DataHash, Seed = Seed, Scene = Scene,
        StartedAt = StartedAt, Width = Width, Height = Height, DataFiles = files, Reached = Reached, Finished = Finished,
        FrameCount = FrameCount, Frames = Frames,
    };

    public byte[] ToBytes()
    {
        using var file = new MemoryStream();
        using (var head = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            head.Write(Magic);
            head.Write(FormatVersion);
            head.Write(GameplayVersion);
            head.Write(GameVersion);
            head.Write(DataHash ?? "");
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

    /// <summary>Reads a replay this game can play; a <see cref="ReplayException"/> in one line says why it cannot.</summary>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes, string name)
    {
        var replay = Read(bytes, name);
        if (replay.GameplayVersion != Shell.GameplayVersion.Current)
        {
            throw new ReplayException($"{name} is a replay of gameplay version {replay.GameplayVersion} (made by Skyshaft {replay.GameVersion}); " +
                $"this Skyshaft {Product.Version} plays gameplay version {Shell.GameplayVersion.Current} and cannot play it");
        }
        return replay;
    }

    /// <summary>Reads a replay of either format, whatever its gameplay version; a <see cref="ReplayException"/> says why it cannot.</summary>
    internal static Replay Read(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < Magic.Length + 3 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayException($"{name} is not a Skyshaft replay");
        try
        {
            using var file = new MemoryStream(bytes.ToArray(), writable: false);
            using var head = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            head.ReadBytes(Magic.Length);
            var (format, gameplay, version, hash) = ReadHeader(head);
            if (format is not (FormatVersion or BuildNamedFormat))
                throw new ReplayException($"{name} is a replay in format {format}, which this Skyshaft {Product.Version} cannot read");
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var body = new BoundedStream(zip, MaxBodyBytes);
            using var r = new BinaryReader(body, Encoding.UTF8);
            var replay = new Replay
            {
                GameVersion = version,
                GameplayVersion = gameplay,
                DataHash = hash,
                Seed = r.ReadInt32(),
                Scene = ReadName(r),
                StartedAt = new DateTime(r.ReadInt64(), DateTimeKind.Utc),
                Width = r.ReadInt32(),
                Height = r.ReadInt32(),
                DataFiles = ReadDataFiles(r, body),
                Reached = r.ReadSingle(),
                Finished = r.ReadBoolean(),
                FrameCount = r.ReadInt32(),
                Frames = ReadBlob(r, body, MaxBodyBytes) ?? [],
            };
            if (replay.FrameCount < 0 || replay.Width is < 1 or > MaxViewSize || replay.Height is < 1 or > MaxViewSize)
                throw new InvalidDataException("bad header");
            return replay;
        }
        catch (Exception e) when (IsMalformed(e))
        {
            throw new ReplayException($"{name} is a damaged replay ({(e is EndOfStreamException ? "it ends early" : "its contents are garbled")})");
        }
    }

    /// <summary>What reading bytes that are no replay of ours can throw: each is the file's fault, never the game's.</summary>
    internal static bool IsMalformed(Exception e) =>
        e is IOException or InvalidDataException or FormatException or ArgumentException or OverflowException or DecoderFallbackException;

    /// <summary>The plain header after the magic: format, gameplay version, the build, the data hash (null in format 2).</summary>
    private static (ushort Format, int Gameplay, string Build, string? DataHash) ReadHeader(BinaryReader head)
    {
        var format = head.ReadUInt16();
        if (format == BuildNamedFormat) return (format, BuildNamedGameplayVersion, head.ReadString(), null);
        if (format != FormatVersion) return (format, 0, "", null);
        var gameplay = head.ReadInt32();
        var build = head.ReadString();
        return (format, gameplay, build, head.ReadString());
    }

    /// <summary>The file is a replay this game can play on the data whose hash is given, by its plain header (the body is not read).</summary>
    public static bool IsPlayable(string path, string dataHash)
    {
        try
        {
            using var file = PlainFile.OpenRead(path, MaxFileBytes);
            using var head = new BinaryReader(file, Encoding.UTF8);
            if (!head.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return false;
            var (format, gameplay, _, hash) = ReadHeader(head);
            return format is FormatVersion or BuildNamedFormat && gameplay == Shell.GameplayVersion.Current && (hash == null || hash == dataHash);
        }
        catch (Exception e) when (IsMalformed(e) || e is UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Null when the replay was made on the data whose hash is given (or before replays kept one), else the one line that says it was not.</summary>
    public string? OtherData(string dataHash, string name) =>
        DataHash == null || DataHash == dataHash ? null
            : $"{name} was made on other game data than this Skyshaft has in force (its data files or mods differ), so it would not play the same";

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
            throw new ReplayException($"there is no replay file {path}: check its name and folder");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"cannot read the replay {path}: {FileTrouble.Reading(e, path)}");
        }
    }

    private static List<ReplayDataFile> ReadDataFiles(BinaryReader r, BoundedStream body)
    {
        var count = r.ReadInt32();
        if (count is < 0 or > MaxDataFiles) throw new InvalidDataException($"{count} data files");
        var files = new List<ReplayDataFile>(count);
        for (var i = 0; i < count; i++)
        {
            var name = ReadName(r);
            files.Add(new ReplayDataFile(name, ReadBlob(r, body, DataFileLimit(name)) ?? []));
        }
        return files;
    }

    /// <summary>A data file in a replay is bounded as the game bounds the file itself.</summary>
    private static int DataFileLimit(string name) => name switch
    {
        Data.SaveData.FileName => (int)Data.SaveData.MaxFileBytes,
        Data.RunHistory.FileName => Data.RunHistory.MaxFileBytes,
        "/" + PlayerSettings.FileName => PlayerSettings.MaxBytes,
        Goals.PlayerProgress.FileName => Goals.ProgressRecord.MaxBytes,
        _ => PlainFile.DefaultMaxBytes,
    };

    private static void WriteBlob(BinaryWriter w, byte[]? bytes)
    {
        w.Write(bytes?.Length ?? -1);
        if (bytes != null) w.Write(bytes);
    }

    /// <summary>A block of bytes whose declared length is checked against its limit and what the body has left before anything is made for it.</summary>
    private static byte[]? ReadBlob(BinaryReader r, BoundedStream body, int limit)
    {
        var length = r.ReadInt32();
        if (length < 0) return null;
        if (length > limit || length > body.Left) throw new InvalidDataException($"a block of {length} bytes is longer than a replay's may be");
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException("the file ends early");
        return bytes;
    }

    /// <summary>A short string (a scene's or a file's name), its declared length checked first.</summary>
    private static string ReadName(BinaryReader r)
    {
        var length = r.Read7BitEncodedInt();
        if (length is < 0 or > MaxNameBytes) throw new InvalidDataException($"a name of {length} bytes");
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException("the file ends early");
        return StrictUtf8.GetString(bytes);
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The unpacked body of a replay may be no longer than this, whatever its blocks declare: a
    /// two-hour run is a few megabytes, and a small file that unpacks without end (all zeros) is
    /// stopped here instead of filling memory.
    /// </summary>
    public const int MaxBodyBytes = 64 << 20;
    private const int MaxDataFiles = 16;
    private const int MaxNameBytes = 256;

    /// <summary>A read-only stream that ends in an error past a number of bytes.</summary>
    private sealed class BoundedStream(Stream inner, long limit) : Stream
    {
        private readonly long max = limit;

        public long Left { get; private set; } = limit;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // One byte past the limit is enough to know.
            var read = inner.Read(buffer[..(int)Math.Min(buffer.Length, Left + 1)]);
            Left -= read;
            if (Left < 0) throw new InvalidDataException($"it unpacks to more than {max} bytes");
            return read;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
