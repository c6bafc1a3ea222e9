using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Data;

/// <summary>A field of a record, by reference, so one table entry reads and writes it in either record.</summary>
public delegate ref T FieldOf<in TRecord, T>(TRecord record);

/// <summary>
/// One member of the save record, as <see cref="SaveDataSerialized.Members"/> lists them in file order:
/// its name, its type in the file, its default (that of a fresh record) and the range of values the
/// game can give it. The table drives everything done to the record: defaults, copying between the
/// live record and its image, writing and reading the file, and the record as JSON.
/// </summary>
/// <remarks>
/// Reading is forgiving where nothing is lost: a member the file lacks (an older build's record)
/// keeps its default, and a number of another primitive type converts when its value survives
/// exactly (an Int32 money, a Double height). Anything else of the wrong type makes the file
/// unreadable. Values read are mended separately (<see cref="Mend"/>), so the file's own bytes can
/// still be shown as they are.
/// </remarks>
public abstract class SaveMember
{
    private protected SaveMember(string name) => Name = name;

    public string Name { get; }

    /// <summary>What the member holds, in words for messages ("a number from 1 to 10").</summary>
    public abstract string Expected { get; }

    public abstract void SetDefault(SaveData live);

    public abstract void SetDefault(SaveDataSerialized image);

    public abstract void CopyToImage(SaveData live, SaveDataSerialized image);

    public abstract void CopyToLive(SaveDataSerialized image, SaveData live);

    /// <summary>Appends the member to the file's object graph, its classes named in <paramref name="library"/>.</summary>
    public abstract void Write(NrbfObject graph, SaveDataSerialized image, string library);

    /// <summary>
    /// Reads the member from a decoded graph into the image: false (the image keeps what it has) when
    /// the graph lacks it, <see cref="NrbfFormatException"/> when it holds something that does not convert.
    /// </summary>
    public abstract bool Read(NrbfObject graph, SaveDataSerialized image);

    /// <summary>Brings a value outside the member's range to the nearest sound one; says what changed, or null.</summary>
    public abstract string? Mend(SaveDataSerialized image);

    public abstract void WriteJson(Utf8JsonWriter w, SaveDataSerialized image);

    /// <summary>Reads the member from JSON, strictly: null when it fits, else what is wrong with it.</summary>
    public abstract string? ReadJson(JsonElement value, SaveDataSerialized image);

    public static SaveMember Text(string name, string defaultValue, FieldOf<SaveData, string> live, FieldOf<SaveDataSerialized, string> image) =>
        new TextMember(name, defaultValue, live, image);

    /// <param name="broken">
    /// Where given, what a value that is no number, infinite or below <paramref name="min"/> becomes
    /// (a stat's value at the record's level); without it NaN is the default and the rest the nearest end.
    /// </param>
    public static SaveMember Single(string name, float defaultValue, float min, float max, FieldOf<SaveData, float> live, FieldOf<SaveDataSerialized, float> image,
        Func<SaveDataSerialized, float>? broken = null) =>
        new NumberMember<float>(name, NrbfType.Single, defaultValue, min, max, live, image, Lossless.ToSingle,
            static (JsonElement e, out float v) => e.TryGetSingle(out v) && float.IsFinite(v), broken);

    public static SaveMember Int16(string name, short defaultValue, short min, short max, FieldOf<SaveData, short> live, FieldOf<SaveDataSerialized, short> image) =>
        new NumberMember<short>(name, NrbfType.Int16, defaultValue, min, max, live, image, Lossless.ToInt16,
            static (JsonElement e, out short v) => e.TryGetInt16(out v));

    public static SaveMember Int64(string name, long defaultValue, long min, long max, FieldOf<SaveData, long> live, FieldOf<SaveDataSerialized, long> image) =>
        new NumberMember<long>(name, NrbfType.Int64, defaultValue, min, max, live, image, Lossless.ToInt64,
            static (JsonElement e, out long v) => e.TryGetInt64(out v));

    public static SaveMember Unlocks(string name, Func<List<UnlockData>> defaults, FieldOf<SaveData, List<UnlockData>> live, FieldOf<SaveDataSerialized, List<UnlockData>> image) =>
        new UnlocksMember(name, defaults, live, image);

    private protected static NrbfFormatException WrongType(NrbfMember m, string expected) =>
        new($"{m.Name} is {m.Type}, expected {expected}");

    private delegate bool JsonRead<T>(JsonElement e, out T value);

    private sealed class TextMember(string name, string defaultValue, FieldOf<SaveData, string> live, FieldOf<SaveDataSerialized, string> image) : SaveMember(name)
    {
        public override string Expected => "a string";
        public override void SetDefault(SaveData s) => live(s) = defaultValue;
        public override void SetDefault(SaveDataSerialized s) => image(s) = defaultValue;
        public override void CopyToImage(SaveData from, SaveDataSerialized to) => image(to) = live(from);
        public override void CopyToLive(SaveDataSerialized from, SaveData to) => live(to) = image(from);
        public override void Write(NrbfObject graph, SaveDataSerialized s, string library) => graph.AddString(Name, image(s));

        public override bool Read(NrbfObject graph, SaveDataSerialized s)
        {
            if (!graph.HasMember(Name)) return false;
            image(s) = graph.GetString(Name) ?? "";
            return true;
        }

        public override string? Mend(SaveDataSerialized s) => null;
        public override void WriteJson(Utf8JsonWriter w, SaveDataSerialized s) => w.WriteString(Name, image(s));

        public override string? ReadJson(JsonElement value, SaveDataSerialized s)
        {
            if (value.ValueKind != JsonValueKind.String) return $"{Name} must be {Expected}";
            // Interned, so a suit name shares its string with the game's own names, as in a record the game made.
            image(s) = string.Intern(value.GetString()!);
            return null;
        }
    }

    private sealed class NumberMember<T>(
        string name, NrbfType fileType, T defaultValue, T min, T max,
        FieldOf<SaveData, T> live, FieldOf<SaveDataSerialized, T> image,
        Func<object?, T?> convert, JsonRead<T> readJson, Func<SaveDataSerialized, T>? broken = null) : SaveMember(name)
        where T : struct, INumber<T>
    {
        // A JSON number with a fraction or an exponent (5.0, 1e3) is no whole number to a strict reader: say so.
        public override string Expected => $"{(typeof(T) == typeof(float) ? "a number" : "a whole number")} from {Show(min)} to {Show(max)}";
        public override void SetDefault(SaveData s) => live(s) = defaultValue;
        public override void SetDefault(SaveDataSerialized s) => image(s) = defaultValue;
        public override void CopyToImage(SaveData from, SaveDataSerialized to) => image(to) = live(from);
        public override void CopyToLive(SaveDataSerialized from, SaveData to) => live(to) = image(from);
        public override void Write(NrbfObject graph, SaveDataSerialized s, string library) => graph.Add(Name, fileType, image(s));

        public override bool Read(NrbfObject graph, SaveDataSerialized s)
        {
            if (!graph.HasMember(Name)) return false;
            var member = graph.Get(Name);
            image(s) = (member.Type.IsPrimitive ? convert(member.Value) : null) ?? throw WrongType(member, $"{fileType} or a number that converts to it exactly");
            return true;
        }

        public override string? Mend(SaveDataSerialized s)
        {
            ref var value = ref image(s);
            var was = value;
            if (broken != null && (!T.IsFinite(value) || value < min)) value = broken(s);
            else if (T.IsNaN(value)) value = defaultValue;
            else if (value < min) value = min;
            else if (value > max) value = max;
            else return null;
            return $"{Name} {Show(was)} became {Show(value)}";
        }

        public override void WriteJson(Utf8JsonWriter w, SaveDataSerialized s)
        {
            var value = image(s);
            if (value is float f) JsonValues.WriteNumber(w, Name, f);
            else w.WriteNumber(Name, long.CreateTruncating(value));
        }

        public override string? ReadJson(JsonElement value, SaveDataSerialized s)
        {
            if (value.ValueKind != JsonValueKind.Number || !readJson(value, out var v) || v < min || v > max)
                return $"{Name} is {value.GetRawText()}, expected {Expected}";
            image(s) = v;
            return null;
        }

        private static string Show(T value) => value.ToString(null, CultureInfo.InvariantCulture);
    }

    private sealed class UnlocksMember(string name, Func<List<UnlockData>> defaults, FieldOf<SaveData, List<UnlockData>> live, FieldOf<SaveDataSerialized, List<UnlockData>> image) : SaveMember(name)
    {
        public override string Expected => "a list of suits, each with a name and an unlockStatus (locked, unlocked or purchased)";
        public override void SetDefault(SaveData s) => live(s) = defaults();
        public override void SetDefault(SaveDataSerialized s) => image(s) = defaults();

        // The live list itself goes in and comes out, never a copy.
        public override void CopyToImage(SaveData from, SaveDataSerialized to) => image(to) = live(from);
        public override void CopyToLive(SaveDataSerialized from, SaveData to) => live(to) = image(from);

        public override void Write(NrbfObject graph, SaveDataSerialized s, string library)
        {
            var list = image(s);
            var unlockType = NrbfType.Class("UnlockData", library);
            var statusType = NrbfType.Enum("UnlockStatus", library);
            var unlocks = new NrbfObject?[list.Count];
            for (var i = 0; i < unlocks.Length; i++)
            {
                var u = list[i];
                unlocks[i] = u is null ? null : new NrbfObject(unlockType).AddString("name", u.name).AddEnum("unlockStatus", statusType, (int)u.unlockStatus);
            }
            // A list built by adding its entries one by one, as every list of ours is, has made one change per entry.
            graph.AddList(Name, new NrbfList(unlockType, unlocks, list.Capacity, list.Count));
        }

        public override bool Read(NrbfObject graph, SaveDataSerialized s)
        {
            if (!graph.HasMember(Name)) return false;
            var list = graph.GetList(Name);
            if (list == null) return true; // the image keeps the list it has
            var read = new List<UnlockData>(list.Capacity);
            foreach (var item in list.Items)
            {
                // An empty slot names no suit; the walks over the list could not read it.
                if (item is null) continue;
                read.Add(new UnlockData(item.GetString("name") ?? "", (UnlockStatus)Status(item)));
            }
            image(s) = read;
            return true;
        }

        // The status is an enum in our files; a plain integer of another build's converts when it fits.
        private static int Status(NrbfObject item)
        {
            var m = item.Get("unlockStatus");
            var value = m.Type.Kind == NrbfKind.Enum ? m.Value : m.Type.IsInteger ? m.Value : null;
            return Lossless.ToInt32(value) ?? throw WrongType(m, "the enum UnlockStatus");
        }

        public override string? Mend(SaveDataSerialized s) => null;

        public override void WriteJson(Utf8JsonWriter w, SaveDataSerialized s)
        {
            w.WriteStartArray(Name);
            foreach (var u in image(s))
            {
                w.WriteStartObject();
                w.WriteString("name", u.name);
                if (Enum.IsDefined(u.unlockStatus)) w.WriteString("unlockStatus", u.unlockStatus.ToString());
                else w.WriteNumber("unlockStatus", (int)u.unlockStatus);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }

        public override string? ReadJson(JsonElement value, SaveDataSerialized s)
        {
            if (value.ValueKind != JsonValueKind.Array) return $"{Name} must be {Expected}";
            var read = new List<UnlockData>();
            var i = 0;
            foreach (var entry in value.EnumerateArray())
            {
                var where = $"{Name}[{i++}]";
                if (entry.ValueKind != JsonValueKind.Object) return $"{where} must be an object with a name and an unlockStatus";
                if (!entry.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return $"{where}.name must be a string";
                if (!entry.TryGetProperty("unlockStatus", out var st)) return $"{where}.unlockStatus is missing";
                UnlockStatus status;
                if (st.ValueKind == JsonValueKind.String && Enum.TryParse(st.GetString(), ignoreCase: false, out status) && Enum.IsDefined(status)) { }
                else if (st.ValueKind == JsonValueKind.Number && st.TryGetInt32(out var code) && Enum.IsDefined((UnlockStatus)code)) status = (UnlockStatus)code;
                else return $"{where}.unlockStatus is {st.GetRawText()}, expected locked, unlocked or purchased";
                foreach (var p in entry.EnumerateObject())
                {
                    if (p.Name is not ("name" or "unlockStatus")) return $"{where} has a member this game does not know: {p.Name}";
                }
                read.Add(new UnlockData(string.Intern(n.GetString()!), status));
            }
            image(s) = read;
            return null;
        }
    }
}
