using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;

namespace Skyshaft.Run;

/// <summary>Something bought between two runs: an upgrade level (<see cref="Level"/> is the new level) or a suit (level 0).</summary>
public readonly record struct RunPurchase(string Item, int Level, long Price);

/// <summary>
/// The player's last <see cref="MaxRuns"/> runs, one JSON line a run in "/history.jsonl" in the data
/// folder: <c>{"time":"…Z","height":1251.3,"money":1251,"cause":"Ran out of fuel","level":"High Sky",
/// "purchases":[{"item":"Speed","level":3,"price":11}],"ghost":[[x,y,h],…]}</c>. Each new run
/// rewrites the whole file in one rename, dropping the oldest line past the bound, so a crash leaves
/// every earlier line whole. A line that cannot be read is skipped (and said once); it is kept in the
/// file until it ages out. Purchases wait in memory until the next run ends and go into its line.
/// </summary>
public static class RunHistory
{
    public const string FileName = "/history.jsonl";
    public const int MaxRuns = 100;
    /// <summary>Positions to the centimetre, heights to the decimetre: enough for the ghost, small on disk.</summary>
    private const int PositionDecimals = 2;
    private const int HeightDecimals = 1;

    private static readonly List<RunPurchase> pending = [];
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

    internal static void ResetClassState() => pending.Clear();

    /// <summary>Adds a run's line, keeping the last <see cref="MaxRuns"/>; a folder that cannot be written is said once, and play goes on.</summary>
    public static void Append(DataFolder files, RunHistoryEntry entry)
    {
        ArgumentNullException.ThrowIfNull(files);
        try
        {
            var lines = RawLines(files);
            lines.Add(Serialize(entry));
            var keep = Math.Max(0, lines.Count - MaxRuns);
            var text = new StringBuilder();
            for (var i = keep; i < lines.Count; i++) text.Append(lines[i]).Append('\n');
            files.WriteAtomic(FileName, Encoding.UTF8.GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("history-write", $"could not write the run history ({FileName.TrimStart('/')}): {e.Message}");
        }
    }

    /// <summary>The runs in the file, oldest first; without ghosts their paths are left empty (the store's chart needs none).</summary>
    public static List<RunHistoryEntry> Read(DataFolder files, bool withGhosts = false)
    {
        ArgumentNullException.ThrowIfNull(files);
        var runs = new List<RunHistoryEntry>();
        List<string> lines;
        try
        {
            lines = RawLines(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("history-read", $"could not read the run history ({FileName.TrimStart('/')}): {e.Message}");
            return runs;
        }
        var bad = 0;
        foreach (var line in lines)
        {
            if (TryParse(line, withGhosts, out var entry)) runs.Add(entry);
            else bad++;
        }
        if (bad > 0) Log.WarnOnce("history-line", $"skipped {bad} unreadable line{(bad == 1 ? "" : "s")} of the run history ({FileName.TrimStart('/')}).");
        return runs;
    }

    /// <summary>The path of the highest run in the history that has one, or null. Only that run's path is read in full.</summary>
    public static IReadOnlyList<Vector3>? BestGhost(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        List<string> lines;
        try
        {
            lines = RawLines(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("history-read", $"could not read the run history ({FileName.TrimStart('/')}): {e.Message}");
            return null;
        }
        // Highest first, so the first line whose path reads is the one.
        var order = new List<(float Height, int Line)>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            if (TryParse(lines[i], withGhost: false, out var run)) order.Add((run.Height, i));
        }
        order.Sort((a, b) => b.Height.CompareTo(a.Height) is var c && c != 0 ? c : a.Line.CompareTo(b.Line));
        foreach (var (_, line) in order)
        {
            if (TryParse(lines[line], withGhost: true, out var run) && run.Ghost.Count > 1) return run.Ghost;
        }
        return null;
    }

    /// <summary>Forgets every run (clearing all progress).</summary>
    public static void Clear(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        pending.Clear();
        try
        {
            files.Delete(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("history-clear", $"could not remove the run history ({FileName.TrimStart('/')}): {e.Message}");
        }
    }

    private static List<string> RawLines(DataFolder files)
    {
        var lines = new List<string>();
        if (!files.Exists(FileName)) return lines;
        var text = Encoding.UTF8.GetString(files.ReadAllBytes(FileName));
        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.TrimEnd('\r');
            if (trimmed.Length > 0) lines.Add(trimmed);
        }
        return lines;
    }

    internal static string Serialize(RunHistoryEntry entry)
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
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0;

    /// <summary>Reads one line; false for anything that is not a run of ours (the line is then skipped).</summary>
    internal static bool TryParse(string line, bool withGhost, out RunHistoryEntry entry)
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
            entry = new RunHistoryEntry(when, h, m, cause, level, purchases, ghost);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }
    }
}
