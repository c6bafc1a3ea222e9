using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;

namespace Skyshaft.Data;

/// <summary>Something bought between two runs: an upgrade level (<see cref="Level"/> is the new level) or a suit (level 0).</summary>
public readonly record struct RunPurchase(string Item, int Level, long Price);

/// <summary>
/// The player's last <see cref="MaxRuns"/> runs, one JSON line a run in "/history.jsonl" in the data
/// folder: <c>{"time":"…Z","height":1251.3,"money":1251,"cause":"Ran out of fuel","level":"High Sky",
/// "purchases":[{"item":"Speed","level":3,"price":11}],"ghost":[[x,y,h],…]}</c>, and after "level" the
/// <c>"data"</c> hash when the run played on other data than the game's own (mods). Each new run
/// rewrites the whole file in one rename, dropping the oldest line past the bound, so a crash leaves
/// every earlier line whole. A line that cannot be read is skipped (and said once); it is kept in the
/// file until it ages out. Purchases wait in memory until the next run ends and go into its line.
/// The file is written through the data folder's writer; the lines in memory stand for it meanwhile.
/// </summary>
public static class RunHistory
{
    public const string FileName = "/history.jsonl";
    public const int MaxRuns = 100;
    /// <summary>Positions to the centimetre, heights to the decimetre: enough for the ghost, small on disk.</summary>
    private const int PositionDecimals = 2;
    private const int HeightDecimals = 1;

    /// <summary>No history of ours comes near this: a hundred runs of ten minutes and more each.</summary>
    public const int MaxFileBytes = 32 << 20;

    private static readonly ClassWide<List<RunPurchase>> purchases = new(static () => []);
    private static readonly ClassWide<History?> inMemory = new(static () => null);

    private static List<RunPurchase> pending => purchases.Value;

    private static History? kept
    {
        get => inMemory.Value;
        set => inMemory.Value = value;
    }
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Purchases made since the last run ended.</summary>
    public static IReadOnlyList<RunPurchase> PendingPurchases => pending;

    public static void NotePurchase(string item, int level, long price) => pending.Add(new RunPurchase(item, level, price));

    /// <summary>Takes the purchases made since the last run, for the line of the run that just ended.</summary>
    public static List<RunPurchase> TakePurchases()
    {
        var taken = new List<RunPurchase>(pending);
        pending.Clear();
        return taken;
    }

    /// <summary>Adds a run's line, keeping the last <see cref="MaxRuns"/>; a folder that cannot be written is said once, and play goes on.</summary>
    public static void Append(DataFolder files, RunHistoryEntry entry)
    {
        ArgumentNullException.ThrowIfNull(files);
        History history;
        try
        {
            history = Kept(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = null;
            Log.WarnOnce("history-write", $"could not write the run history ({FileName.TrimStart('/')}): {files.Describe(e)}");
            return;
        }
        history.Add(Serialize(entry));
        var bytes = history.Bytes();
        // Until the file is written, the lines in memory are the history (the file is not read back over them).
        history.Writing++;
        files.Writes.Add(
            () => files.WriteAtomic(FileName, bytes),
            done: () =>
            {
                if (--history.Writing == 0) history.Stamp(new FileInfo(history.Path));
            },
            failed: e =>
            {
                history.Writing--;
                if (kept == history) kept = null; // what the file holds now is for the next read to find out
                Log.WarnOnce("history-write", $"could not write the run history ({FileName.TrimStart('/')}): {files.Describe(e)}");
            });
    }

    /// <summary>The runs in the file, oldest first; without ghosts their paths are left empty (the store's chart needs none).</summary>
    public static List<RunHistoryEntry> Read(DataFolder files, bool withGhosts = false)
    {
        ArgumentNullException.ThrowIfNull(files);
        var runs = new List<RunHistoryEntry>();
        History history;
        try
        {
            history = Kept(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("history-read", $"could not read the run history ({FileName.TrimStart('/')}): {files.Describe(e)}");
            return runs;
        }
        var bad = 0;
        for (var i = 0; i < history.Lines.Count; i++)
        {
            var run = withGhosts ? (TryParse(history.Lines[i], withGhost: true, out var full) ? full : null) : history.Runs[i];
            if (run != null) runs.Add(run);
            else bad++;
        }
        if (bad > 0) Log.WarnOnce("history-line", $"skipped {bad} unreadable line{(bad == 1 ? "" : "s")} of the run history ({FileName.TrimStart('/')}).");
        return runs;
    }

    /// <summary>The path of the highest run in the history that has one, or null. Only that run's path is read in full, once for as long as the file stays as it is.</summary>
    public static IReadOnlyList<Vector3>? BestGhost(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        try
        {
            var history = Kept(files);
            if (!history.BestGhostKnown)
            {
                history.BestGhost = history.FindBestGhost();
                history.BestGhostKnown = true;
            }
            return history.BestGhost;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("history-read", $"could not read the run history ({FileName.TrimStart('/')}): {files.Describe(e)}");
            return null;
        }
    }

    /// <summary>
    /// A history file holding only what a replay of the next run needs from it: the highest run's
    /// line and the line the best ghost comes from (often the same one), in their order. Null when
    /// there is no history. A long history is megabytes; this is a line or two.
    /// </summary>
    public static byte[]? BestRunsFile(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        try
        {
            var history = Kept(files);
            var top = -1;
            for (var i = 0; i < history.Runs.Count; i++)
            {
                if (history.Runs[i] is { } run && (top < 0 || run.Height > history.Runs[top]!.Height)) top = i;
            }
            if (top < 0) return null;
            var ghost = history.BestGhostLine();
            using var file = new MemoryStream();
            for (var i = 0; i < history.Lines.Count; i++)
            {
                if (i != top && i != ghost) continue;
                file.Write(history.Lines[i]);
                file.WriteByte((byte)'\n');
            }
            return file.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("history-read", $"could not read the run history ({FileName.TrimStart('/')}): {files.Describe(e)}");
            return null;
        }
    }

    /// <summary>Forgets every run (clearing all progress).</summary>
    public static void Clear(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        pending.Clear();
        kept = null;
        try
        {
            files.Delete(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("history-clear", $"could not remove the run history ({FileName.TrimStart('/')}): {files.Describe(e)}");
        }
    }

    /// <summary>The history as last read or written, read again only when the file is not as this game left it.</summary>
    private static History Kept(DataFolder files)
    {
        var path = files.PathOf(FileName);
        var info = new FileInfo(path);
        if (kept != null && kept.Path == path && (kept.Writing > 0 || kept.Matches(info))) return kept;
        var history = new History(path);
        if (info.Exists)
        {
            var rest = ReadNewest(files).AsSpan();
            while (rest.Length > 0)
            {
                var end = rest.IndexOf((byte)'\n');
                var line = end < 0 ? rest : rest[..end];
                rest = end < 0 ? default : rest[(end + 1)..];
                if (line.Length > 0 && line[^1] == (byte)'\r') line = line[..^1];
                if (line.Length > 0) history.Add(line.ToArray(), bounded: false);
            }
        }
        // The size and time from before the read: a file that changed while it was read is read again next time.
        history.Stamp(info);
        kept = history;
        return history;
    }

    /// <summary>
    /// The file's bytes, or its newest <see cref="MaxFileBytes"/> from the first whole line on when it
    /// is larger (it rolls over: the next write keeps only those lines). What is no plain file (a
    /// FIFO, a device, an empty file) holds no history: a new one starts, and the next run's line
    /// replaces it. A file that may not be read is an error: the next write would lose it.
    /// </summary>
    private static byte[] ReadNewest(DataFolder files)
    {
        try
        {
            var bytes = files.ReadTail(FileName, MaxFileBytes, out var cut);
            if (!cut) return bytes;
            Log.WarnOnce("history-long", $"the run history ({FileName.TrimStart('/')}) is larger than {MaxFileBytes >> 20} MiB: only its newest runs are kept.");
            var firstLineEnd = bytes.AsSpan().IndexOf((byte)'\n');
            return firstLineEnd < 0 ? [] : bytes[(firstLineEnd + 1)..];
        }
        catch (NotPlainFileException e)
        {
            Log.WarnOnce("history-read", $"could not read the run history ({FileName.TrimStart('/')}): {e.Message}; a new history starts with the next run.");
            return [];
        }
    }

    /// <summary>
    /// The history file's lines (UTF-8, without their line ends) with each one's run as read without
    /// its path (null for a line that does not read), and the best run's path once it has been
    /// asked for. It stands for the file for as long as the file keeps the size and time it had when
    /// this game last read or wrote it, so neither a run's start nor its end reads and parses the
    /// whole file again.
    /// </summary>
    internal sealed class History(string path)
    {
        public readonly string Path = path;
        public readonly List<byte[]> Lines = [];
        public readonly List<RunHistoryEntry?> Runs = [];
        public bool BestGhostKnown;
        /// <summary>Writes of these lines queued and not yet heard back from.</summary>
        public int Writing;
        public IReadOnlyList<Vector3>? BestGhost;
        private long length = -1; // no file
        private DateTime writtenUtc;

        public bool Matches(FileInfo info) => info.Exists ? info.Length == length && info.LastWriteTimeUtc == writtenUtc : length < 0;

        public void Stamp(FileInfo info)
        {
            length = info.Exists ? info.Length : -1;
            writtenUtc = info.Exists ? info.LastWriteTimeUtc : default;
        }

        /// <summary>A line at the end; <paramref name="bounded"/>: the oldest past <see cref="MaxRuns"/> go.</summary>
        public void Add(byte[] line, bool bounded = true)
        {
            Lines.Add(line);
            Runs.Add(TryParse(line, withGhost: false, out var run) ? run : null);
            BestGhostKnown = false;
            if (!bounded || Lines.Count <= MaxRuns) return;
            Lines.RemoveRange(0, Lines.Count - MaxRuns);
            Runs.RemoveRange(0, Runs.Count - MaxRuns);
        }

        /// <summary>The whole file: every line and its line end.</summary>
        public byte[] Bytes()
        {
            var size = 0;
            foreach (var line in Lines) size += line.Length + 1;
            var bytes = new byte[size];
            var at = 0;
            foreach (var line in Lines)
            {
                line.CopyTo(bytes, at);
                at += line.Length;
                bytes[at++] = (byte)'\n';
            }
            return bytes;
        }

        /// <summary>Highest first, so the first line whose path reads is the one.</summary>
        public IReadOnlyList<Vector3>? FindBestGhost() =>
            BestGhostLine() is var line and >= 0 && TryParse(Lines[line], withGhost: true, out var run) ? run.Ghost : null;

        /// <summary>The line of the highest run with a path to follow (the earlier of equals), or -1.</summary>
        public int BestGhostLine()
        {
            var order = new List<(float Height, int Line)>(Runs.Count);
            for (var i = 0; i < Runs.Count; i++)
            {
                if (Runs[i] is { } run) order.Add((run.Height, i));
            }
            order.Sort(static (a, b) => b.Height.CompareTo(a.Height) is var c && c != 0 ? c : a.Line.CompareTo(b.Line));
            foreach (var (_, line) in order)
            {
                if (TryParse(Lines[line], withGhost: true, out var run) && run.Ghost.Count > 1) return line;
            }
            return -1;
        }
    }

    internal static byte[] Serialize(RunHistoryEntry entry)
    {
        var buffer = new ArrayBufferWriter<byte>(1024 + entry.Ghost.Count * 24);
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", entry.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            json.WriteNumber("height", Finite(entry.Height));
            json.WriteNumber("money", entry.Money);
            json.WriteString("cause", entry.Cause);
            json.WriteString("level", entry.Level);
            if (entry.Data != null) json.WriteString("data", entry.Data);
            json.WriteStartArray("purchases");
            foreach (var p in entry.Purchases)
            {
                json.WriteStartObject();
                json.WriteString("item", p.Item);
                json.WriteNumber("level", p.Level);
                json.WriteNumber("price", p.Price);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("ghost");
            foreach (var g in entry.Ghost)
            {
                json.WriteStartArray();
                json.WriteNumberValue(MathF.Round(Finite(g.X), PositionDecimals));
                json.WriteNumberValue(MathF.Round(Finite(g.Y), PositionDecimals));
                json.WriteNumberValue(MathF.Round(Finite(g.Z), HeightDecimals));
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0;

    /// <summary>Reads one line; false for anything that is not a run of ours (the line is then skipped).</summary>
    internal static bool TryParse(ReadOnlyMemory<byte> line, bool withGhost, out RunHistoryEntry entry)
    {
        entry = null!;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("time", out var time) || !DateTime.TryParse(time.GetString(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)) return false;
            if (!root.TryGetProperty("height", out var height) || !height.TryGetSingle(out var h) || !float.IsFinite(h) || h < 0) return false;
            if (!root.TryGetProperty("money", out var money) || !money.TryGetInt64(out var m)) return false;
            var cause = root.TryGetProperty("cause", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
            var level = root.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString()! : "";
            var data = root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null;
            var purchases = new List<RunPurchase>();
            if (root.TryGetProperty("purchases", out var ps) && ps.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in ps.EnumerateArray())
                {
                    if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("item", out var item) || item.ValueKind != JsonValueKind.String) return false;
                    var lv = p.TryGetProperty("level", out var lvl) && lvl.TryGetInt32(out var n) ? n : 0;
                    var price = p.TryGetProperty("price", out var pr) && pr.TryGetInt64(out var v) ? v : 0;
                    purchases.Add(new RunPurchase(item.GetString()!, lv, price));
                }
            }
            var ghost = new List<Vector3>();
            if (withGhost && root.TryGetProperty("ghost", out var gs) && gs.ValueKind == JsonValueKind.Array)
            {
                foreach (var g in gs.EnumerateArray())
                {
                    if (g.ValueKind != JsonValueKind.Array || g.GetArrayLength() != 3) return false;
                    var x = g[0].GetSingle();
                    var y = g[1].GetSingle();
                    var z = g[2].GetSingle();
                    if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) return false;
                    ghost.Add(new Vector3(x, y, z));
                }
            }
            entry = new RunHistoryEntry(when, h, m, cause, level, purchases, ghost, data);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }
    }
}
