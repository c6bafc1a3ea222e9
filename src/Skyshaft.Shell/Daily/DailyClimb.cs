using System.Globalization;
using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Shell.Daily;

/// <summary>
/// The day's climb: one shaft a day for every player. Its seed comes from the UTC date alone and
/// its loadout (suit and stat levels) from daily.json, whatever the player owns, so a height on
/// one machine means the same as on any other. It plays in a data folder of its own
/// (<see cref="DailyRun"/>) whose save record is made from the loadout: the career's files are
/// never opened for writing.
/// </summary>
internal static class DailyClimb
{
    /// <summary>The file a daily replay carries instead of the player's: the date and the loadout.</summary>
    public const string ReplayFileName = "/daily.json";

    /// <summary>The most a daily replay's description may take.</summary>
    public const int MaxReplayFileBytes = 4096;

    /// <summary>Mixed with the day's number, so the daily seeds are no neighbours of the small seeds people type.</summary>
    private const int DaySalt = 0x5EED_DA1;

    /// <summary>How dates are written in files and on the command line.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The UTC date now: a run belongs to the day it launched on.</summary>
    public static DateOnly Today() => DateOnly.FromDateTime(DateTime.UtcNow);

    public static int SeedOf(DateOnly date) => GameSession.RunSeed(DaySalt, date.DayNumber + 1);

    /// <summary>"Daily climb, 2 Jan".</summary>
    public static string Title(DateOnly date) => GameTexts.Format(GameTexts.DailyTitle, ShortDate(date));

    /// <summary>"2 Jan", as the pages show a day.</summary>
    public static string ShortDate(DateOnly date) => date.ToString("d MMM", CultureInfo.InvariantCulture);

    public static string DateText(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>A date as <see cref="DateFormat"/> writes it; null for anything else.</summary>
    public static DateOnly? ParseDate(string? text) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;

    /// <summary>The save record a daily run plays from: a fresh record wearing the loadout's suit at its stat levels (none past its top).</summary>
    public static SaveDataSerialized Record(DailyFile loadout, GameData data)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        ArgumentNullException.ThrowIfNull(data);
        var image = SaveDataSerialized.Defaults();
        // The record shares one string between the suit worn and its unlock entry, as the game's own records do.
        var suit = Array.Find(data.Suits, s => s.Name == loadout.Suit).Name ?? throw new ArgumentException($"no suit {loadout.Suit}", nameof(loadout));
        image.launcher = suit;
        foreach (var unlock in image.launcherUnlocks)
        {
            if (unlock.name == suit) unlock.unlockStatus = UnlockStatus.purchased;
        }
        var levels = loadout.LevelsInOrder();
        foreach (var stat in StatTable.All)
        {
            var level = Math.Min(levels[(int)stat.Stat], stat.TopLevel(data));
            image.StatLevel(stat.Stat) = (short)level;
            image.StatValue(stat.Stat) = stat.Value(data, level);
        }
        return image;
    }

    public static byte[] RecordBytes(DailyFile loadout, GameData data) => NrbfWriter.ToBytes(Record(loadout, data).ToGraph());

    /// <summary>The loadout in one line for the page: "Winged suit; health 3, damage 5, ...".</summary>
    public static string Describe(DailyFile loadout)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        var levels = loadout.LevelsInOrder();
        var parts = new string[levels.Length];
        for (var i = 0; i < levels.Length; i++)
            parts[i] = StatTable.Keys[i].ToLowerInvariant() + " " + levels[i].ToString(CultureInfo.InvariantCulture);
        return $"{loadout.Suit} suit; {string.Join(", ", parts)}";
    }

    /// <summary>What a daily replay carries of its climb: the date and the loadout, as JSON, and "practice" for a run that was not the day's attempt.</summary>
    public static byte[] ReplayFile(DateOnly date, DailyFile loadout, bool practice = false)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("date", DateText(date));
            if (practice) w.WriteBoolean("practice", true);
            w.WriteString("suit", loadout.Suit);
            w.WriteStartObject("levels");
            var levels = loadout.LevelsInOrder();
            for (var i = 0; i < levels.Length; i++) w.WriteNumber(StatTable.Keys[i], levels[i]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads what <see cref="ReplayFile"/> wrote; an <see cref="InvalidDataException"/> when it is not that.</summary>
    public static (DateOnly Date, DailyFile Loadout, bool Practice) ReadReplayFile(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxReplayFileBytes) throw new InvalidDataException("its daily climb is too long");
        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            var date = ParseDate(root.GetProperty("date").GetString()) ?? throw new InvalidDataException("its daily climb has no date");
            var loadout = new DailyFile { Suit = root.GetProperty("suit").GetString() ?? "" };
            foreach (var stat in StatTable.Keys)
            {
                var level = root.GetProperty("levels").GetProperty(stat).GetInt32();
                if (level is < 1 or > short.MaxValue) throw new InvalidDataException($"its daily climb's {stat} level {level} is out of range");
                loadout.Levels[stat] = level;
            }
            var practice = root.TryGetProperty("practice", out var p) && p.GetBoolean();
            return (date, loadout, practice);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("its daily climb is garbled", e);
        }
    }

    /// <summary>Two loadouts are the same climb.</summary>
    public static bool Same(DailyFile a, DailyFile b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Suit == b.Suit && a.LevelsInOrder().AsSpan().SequenceEqual(b.LevelsInOrder());
    }
}
