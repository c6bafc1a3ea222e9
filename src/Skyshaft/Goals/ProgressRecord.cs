using System.Globalization;
using System.Text.Json;
using Skyshaft.Data;

namespace Skyshaft.Goals;

/// <summary>A mission showing: its id in the goals file and, for one counted over many runs, what its runs have counted since it was drawn.</summary>
public sealed class ActiveMission(string id, long count)
{
    public string Id { get; } = id;
    public long Count { get; set; } = count;
}

/// <summary>
/// One day's daily climb: the counted attempt's height and cause (0 and "" while it climbs; it
/// counts from its launch, so a quit or a closed window is the day's score), and the best of the
/// practice runs after it.
/// </summary>
public sealed class DailyScore(float height, string cause, bool ended)
{
    public float Height { get; set; } = height;
    public string Cause { get; set; } = cause;
    /// <summary>The attempt's run ended (speed or health ran out, or the player gave up), rather than being left halfway.</summary>
    public bool Ended { get; set; } = ended;
    public float PracticeBest { get; set; }
}

/// <summary>
/// The player's lifetime statistics, missions and achievements: "/progress.json" in the data folder,
/// kept apart from the save record. Only runs the player plays add to it. The file is JSON:
/// <c>{"format":1,"stats":{"runs":10,"secondsPlayed":412.5,...,"kills":{"Squirm":3},"deaths":{"Ran out of fuel":7},
/// "levels":{"Sky":10,"High Sky":2}},"missions":{"drawn":4,"completed":1,"active":[{"id":"kills3","count":2},...]},
/// "achievements":{"liftOff":"2027-01-03T01:50:00Z"},"daily":{"2027-01-02":{"height":1234.5,"cause":"Ran out of fuel","ended":true,"practiceBest":0}}}</c>
/// (the daily climbs' section only once one was played). A member of the wrong kind, a negative or
/// endless number, an unknown or repeated mission is mended on reading (<see cref="FromJson"/> says
/// which); the maps are bounded so a hostile file cannot grow without end.
/// </summary>
public sealed class ProgressRecord
{
    public const int Format = 1;
    public const int ActiveMissions = 3;
    /// <summary>Kinds of kill, causes of death, levels and achievements kept, each: far more than the game has.</summary>
    public const int MaxEntries = 64;
    public const int MaxKeyChars = 64;
    /// <summary>No record of ours comes near this.</summary>
    public const int MaxBytes = 256 * 1024;

    public long Runs;
    public double SecondsPlayed;
    public double TotalHeight;
    public float BestHeight;
    /// <summary>The highest a run climbed before its first hit, and the highest a run ran out of fuel at.</summary>
    public float BestCleanHeight;
    public float BestFuelOutHeight;
    public long MoneyEarned;
    public long MoneySpent;
    public long MissionMoney;
    public long Rings;
    public long WallJumps;
    public long HitsTaken;
    public readonly Dictionary<string, long> Kills = new(StringComparer.Ordinal);
    public readonly Dictionary<string, long> Deaths = new(StringComparer.Ordinal);
    /// <summary>Runs that reached each level, by name.</summary>
    public readonly Dictionary<string, long> Levels = new(StringComparer.Ordinal);

    /// <summary>Missions drawn so far: the next is drawn from the table from here on.</summary>
    public long Drawn;
    public long Completed;
    public readonly List<ActiveMission> Active = [];
    /// <summary>When each unlocked achievement was, UTC.</summary>
    public readonly Dictionary<string, DateTime> Unlocked = new(StringComparer.Ordinal);

    /// <summary>The daily climbs played, by UTC date ("2027-01-02"): each day's counted attempt, kept apart from the career.</summary>
    public readonly SortedDictionary<string, DailyScore> Daily = new(StringComparer.Ordinal);

    /// <summary>Days of daily climbs kept; past this the oldest goes.</summary>
    public const int MaxDailyDays = 1000;

    public int Rank(GoalsFile goals) => (int)Math.Min(int.MaxValue, Completed / Math.Max(1, goals.MissionsPerRank));

    public long KillCount(string? kind)
    {
        if (kind != null) return Kills.TryGetValue(kind, out var n) ? n : 0;
        long all = 0;
        foreach (var (_, n) in Kills) all += n;
        return all;
    }

    /// <summary>
    /// Fills the three mission slots from the table in its order, skipping what already shows;
    /// ids the table no longer has go first. The draw is a count, not a random number, so it plays
    /// the same in a replay and moves no random stream.
    /// </summary>
    public void DrawMissions(GoalsFile goals)
    {
        Active.RemoveAll(a => goals.Missions.FindIndex(m => m.Id == a.Id) < 0);
        var rows = goals.Missions.Count;
        for (var tries = 0; Active.Count < Math.Min(ActiveMissions, rows) && tries < rows * 2; tries++)
        {
            var row = goals.Missions[(int)(Drawn % rows)];
            Drawn++;
            if (Active.Exists(a => a.Id == row.Id)) continue;
            Active.Add(new ActiveMission(row.Id, 0));
        }
    }

    public static MissionRow? Row(GoalsFile goals, string id) => goals.Missions.Find(m => m.Id == id);

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("stats");
            w.WriteNumber("runs", Runs);
            w.WriteNumber("secondsPlayed", Math.Round(SecondsPlayed, 2));
            w.WriteNumber("totalHeight", Math.Round(TotalHeight, 1));
            w.WriteNumber("bestHeight", BestHeight);
            w.WriteNumber("bestCleanHeight", BestCleanHeight);
            w.WriteNumber("bestFuelOutHeight", BestFuelOutHeight);
            w.WriteNumber("moneyEarned", MoneyEarned);
            w.WriteNumber("moneySpent", MoneySpent);
            w.WriteNumber("missionMoney", MissionMoney);
            w.WriteNumber("rings", Rings);
            w.WriteNumber("wallJumps", WallJumps);
            w.WriteNumber("hitsTaken", HitsTaken);
            WriteMap(w, "kills", Kills);
            WriteMap(w, "deaths", Deaths);
            WriteMap(w, "levels", Levels);
            w.WriteEndObject();
            w.WriteStartObject("missions");
            w.WriteNumber("drawn", Drawn);
            w.WriteNumber("completed", Completed);
            w.WriteStartArray("active");
            foreach (var a in Active)
            {
                w.WriteStartObject();
                w.WriteString("id", a.Id);
                w.WriteNumber("count", a.Count);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartObject("achievements");
            // In the order of the times as written (whole seconds), so a record read back writes the same bytes.
            foreach (var (id, when) in Unlocked.OrderBy(u => u.Value.Ticks / TimeSpan.TicksPerSecond).ThenBy(u => u.Key, StringComparer.Ordinal))
                w.WriteString(id, when.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteEndObject();
            // Only once a daily climb was played, so a career's file stays as it was without one.
            if (Daily.Count > 0)
            {
                w.WriteStartObject("daily");
                foreach (var (date, score) in Daily)
                {
                    w.WriteStartObject(date);
                    w.WriteNumber("height", score.Height);
                    w.WriteString("cause", score.Cause);
                    w.WriteBoolean("ended", score.Ended);
                    w.WriteNumber("practiceBest", score.PracticeBest);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteMap(Utf8JsonWriter w, string name, Dictionary<string, long> map)
    {
        w.WriteStartObject(name);
        foreach (var (key, n) in map) w.WriteNumber(key, n);
        w.WriteEndObject();
    }

    private const int MaxDepth = 8;

    /// <summary>The file's JSON; a <see cref="JsonException"/> in the game's words, with where, when it is none.</summary>
    private static JsonDocument Parse(byte[] bytes)
    {
        if (JsonTrouble.NotUtf8(bytes) is { } notText) throw new JsonException(notText);
        try
        {
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            throw new JsonException(JsonTrouble.Syntax(e, bytes, MaxDepth), e);
        }
    }

    /// <summary>
    /// Reads a record; throws <see cref="JsonException"/> when the bytes are no record at all (not
    /// JSON, not an object, another format). What it holds that the game could not have written is
    /// mended and named in <paramref name="mended"/>; missions are checked against <paramref name="goals"/>.
    /// </summary>
    public static ProgressRecord FromJson(ReadOnlySpan<byte> bytes, GoalsFile goals, out List<string> mended)
    {
        var fixes = new List<string>();
        mended = fixes;
        using var doc = Parse(bytes.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("it is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var f) || f != Format)
            throw new JsonException("it is not a progress record of this game (no \"format\": 1)");
        var r = new ProgressRecord();
        var stats = Section(root, "stats", fixes);
        r.Runs = Count(stats, "runs", fixes);
        r.SecondsPlayed = Amount(stats, "secondsPlayed", fixes);
        r.TotalHeight = Amount(stats, "totalHeight", fixes);
        r.BestHeight = (float)Amount(stats, "bestHeight", fixes);
        r.BestCleanHeight = (float)Amount(stats, "bestCleanHeight", fixes);
        r.BestFuelOutHeight = (float)Amount(stats, "bestFuelOutHeight", fixes);
        r.MoneyEarned = Count(stats, "moneyEarned", fixes);
        r.MoneySpent = Count(stats, "moneySpent", fixes);
        r.MissionMoney = Count(stats, "missionMoney", fixes);
        r.Rings = Count(stats, "rings", fixes);
        r.WallJumps = Count(stats, "wallJumps", fixes);
        r.HitsTaken = Count(stats, "hitsTaken", fixes);
        ReadMap(stats, "kills", r.Kills, fixes);
        ReadMap(stats, "deaths", r.Deaths, fixes);
        ReadMap(stats, "levels", r.Levels, fixes);

        var missions = Section(root, "missions", fixes);
        r.Drawn = Count(missions, "drawn", fixes);
        r.Completed = Count(missions, "completed", fixes);
        if (missions is { } m && m.TryGetProperty("active", out var active))
        {
            if (active.ValueKind != JsonValueKind.Array) fixes.Add("missions.active was no list");
            else
            {
                foreach (var a in active.EnumerateArray())
                {
                    var id = a.ValueKind == JsonValueKind.Object && a.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : null;
                    if (id == null || Row(goals, id) == null || r.Active.Exists(x => x.Id == id) || r.Active.Count >= ActiveMissions)
                    {
                        fixes.Add($"missions.active dropped {(id == null ? "an entry" : Shown(id))}");
                        continue;
                    }
                    r.Active.Add(new ActiveMission(id, Count(a, "count", fixes)));
                }
            }
        }
        if (root.TryGetProperty("achievements", out var unlocked))
        {
            if (unlocked.ValueKind != JsonValueKind.Object) fixes.Add("achievements was no object");
            else
            {
                foreach (var p in unlocked.EnumerateObject())
                {
                    if (r.Unlocked.Count >= MaxEntries || p.Name.Length is 0 or > MaxKeyChars || p.Value.ValueKind != JsonValueKind.String
                        || !DateTime.TryParse(p.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
                    {
                        fixes.Add($"achievements dropped {Shown(p.Name)}");
                        continue;
                    }
                    r.Unlocked[p.Name] = when;
                }
            }
        }
        ReadDaily(root, r.Daily, fixes);
        r.DrawMissions(goals);
        return r;
    }

    private static void ReadDaily(JsonElement root, SortedDictionary<string, DailyScore> into, List<string> fixes)
    {
        if (!root.TryGetProperty("daily", out var days)) return;
        if (days.ValueKind != JsonValueKind.Object)
        {
            fixes.Add("daily was no object");
            return;
        }
        foreach (var p in days.EnumerateObject())
        {
            if (into.Count >= MaxDailyDays || into.ContainsKey(p.Name) || p.Value.ValueKind != JsonValueKind.Object
                || !DateOnly.TryParseExact(p.Name, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            {
                fixes.Add($"daily dropped {Shown(p.Name)}");
                continue;
            }
            var cause = p.Value.TryGetProperty("cause", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
            var ended = p.Value.TryGetProperty("ended", out var e) && e.ValueKind == JsonValueKind.True;
            into[p.Name] = new DailyScore((float)Amount(p.Value, "height", fixes), cause.Length > MaxKeyChars ? cause[..MaxKeyChars] : cause, ended)
            {
                PracticeBest = (float)Amount(p.Value, "practiceBest", fixes),
            };
        }
    }

    private static JsonElement? Section(JsonElement root, string name, List<string> fixes)
    {
        if (!root.TryGetProperty(name, out var section)) return null;
        if (section.ValueKind == JsonValueKind.Object) return section;
        fixes.Add($"{name} was no object");
        return null;
    }

    /// <summary>A whole number of at least 0; anything else is 0, and said.</summary>
    private static long Count(JsonElement? from, string name, List<string> fixes)
    {
        if (from is not { } o || !o.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) && n >= 0) return n;
        fixes.Add($"{name} {Shown(v.GetRawText())} became 0");
        return 0;
    }

    /// <summary>A finite amount of at least 0 that fits a float; anything else is 0, and said.</summary>
    private static double Amount(JsonElement? from, string name, List<string> fixes)
    {
        if (from is not { } o || !o.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && d >= 0 && d <= float.MaxValue) return d;
        fixes.Add($"{name} {Shown(v.GetRawText())} became 0");
        return 0;
    }

    private static void ReadMap(JsonElement? from, string name, Dictionary<string, long> into, List<string> fixes)
    {
        if (from is not { } o || !o.TryGetProperty(name, out var map)) return;
        if (map.ValueKind != JsonValueKind.Object)
        {
            fixes.Add($"{name} was no object");
            return;
        }
        foreach (var p in map.EnumerateObject())
        {
            if (into.Count >= MaxEntries || p.Name.Length is 0 or > MaxKeyChars || into.ContainsKey(p.Name))
            {
                fixes.Add($"{name} dropped {Shown(p.Name)}");
                continue;
            }
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var n) && n >= 0) into[p.Name] = n;
            else fixes.Add($"{name}.{Shown(p.Name)} {Shown(p.Value.GetRawText())} was dropped");
        }
    }

    /// <summary>A value as a message quotes it: at most 24 characters.</summary>
    private static string Shown(string text) => text.Length <= 24 ? text : text[..23] + "…";
}
