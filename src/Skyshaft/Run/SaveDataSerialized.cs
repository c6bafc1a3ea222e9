using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Run;

/// <summary>
/// The image of the save record that goes to and comes from "/saveData.dix": the 21 fields of
/// <see cref="SaveData"/> with the same names, order and types. The stream names the classes
/// "SaveDataSerialized", "UnlockData" and "UnlockStatus" in the library <see cref="GameLibrary.Name"/>;
/// the list of unlocks is the runtime's generic list of <see cref="UnlockData"/>.
/// </summary>
[Serializable]
public sealed class SaveDataSerialized
{
    public const string RootName = "SaveDataSerialized";

    /// <summary>No real record comes near this; anything bigger is not a save of ours.</summary>
    public const int MaxBytes = 1 << 20;

    public string launcher = "";
    public float launcherHealth;
    public float launcherDamage;
    public float launcherSpeed;
    public float launcherFuel;
    public float launcherThrow;
    public float launcherPull;
    public short sliderHealth;
    public short sliderDamage;
    public short sliderSpeed;
    public short sliderFuel;
    public short sliderThrow;
    public short sliderPull;
    public float gameTime;
    public float BackgroundVolume;
    public float SFXVolume;
    public long money;
    public float moneyMultiplier;
    public float maxHeight;
    public short squirmBonks;
    public List<UnlockData> launcherUnlocks = [];

    /// <summary>The object graph of this image, as the file holds it, its classes in <paramref name="library"/>.</summary>
    public NrbfObject ToGraph(string library = GameLibrary.Name)
    {
        var unlockType = NrbfType.Class("UnlockData", library);
        var statusType = NrbfType.Enum("UnlockStatus", library);
        var unlocks = new NrbfObject?[launcherUnlocks.Count];
        for (var i = 0; i < unlocks.Length; i++)
        {
            var u = launcherUnlocks[i];
            unlocks[i] = u is null ? null : new NrbfObject(unlockType).AddString("name", u.name).AddEnum("unlockStatus", statusType, (int)u.unlockStatus);
        }
        // A list built by adding its entries one by one, as every list of ours is, has made one change per entry.
        var list = new NrbfList(unlockType, unlocks, launcherUnlocks.Capacity, launcherUnlocks.Count);
        return new NrbfObject(NrbfType.Class(RootName, library))
            .AddString("launcher", launcher)
            .AddSingle("launcherHealth", launcherHealth)
            .AddSingle("launcherDamage", launcherDamage)
            .AddSingle("launcherSpeed", launcherSpeed)
            .AddSingle("launcherFuel", launcherFuel)
            .AddSingle("launcherThrow", launcherThrow)
            .AddSingle("launcherPull", launcherPull)
            .AddInt16("sliderHealth", sliderHealth)
            .AddInt16("sliderDamage", sliderDamage)
            .AddInt16("sliderSpeed", sliderSpeed)
            .AddInt16("sliderFuel", sliderFuel)
            .AddInt16("sliderThrow", sliderThrow)
            .AddInt16("sliderPull", sliderPull)
            .AddSingle("gameTime", gameTime)
            .AddSingle("BackgroundVolume", BackgroundVolume)
            .AddSingle("SFXVolume", SFXVolume)
            .AddInt64("money", money)
            .AddSingle("moneyMultiplier", moneyMultiplier)
            .AddSingle("maxHeight", maxHeight)
            .AddInt16("squirmBonks", squirmBonks)
            .AddList("launcherUnlocks", list);
    }

    /// <summary>Reads a save file's bytes; anything but a save record of ours throws <see cref="NrbfFormatException"/>.</summary>
    public static SaveDataSerialized FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new NrbfFormatException($"it is larger than {MaxBytes} bytes");
        return FromGraph(NrbfReader.Read(bytes, RootName));
    }

    /// <summary>
    /// Reads an image back from a decoded graph. Only type and member names count, never the library
    /// names, so a file another build wrote loads too. A graph of the wrong shape throws
    /// <see cref="NrbfFormatException"/>.
    /// </summary>
    public static SaveDataSerialized FromGraph(NrbfObject g)
    {
        var image = new SaveDataSerialized
        {
            launcher = g.GetString("launcher") ?? "",
            launcherHealth = g.GetSingle("launcherHealth"),
            launcherDamage = g.GetSingle("launcherDamage"),
            launcherSpeed = g.GetSingle("launcherSpeed"),
            launcherFuel = g.GetSingle("launcherFuel"),
            launcherThrow = g.GetSingle("launcherThrow"),
            launcherPull = g.GetSingle("launcherPull"),
            sliderHealth = g.GetInt16("sliderHealth"),
            sliderDamage = g.GetInt16("sliderDamage"),
            sliderSpeed = g.GetInt16("sliderSpeed"),
            sliderFuel = g.GetInt16("sliderFuel"),
            sliderThrow = g.GetInt16("sliderThrow"),
            sliderPull = g.GetInt16("sliderPull"),
            gameTime = g.GetSingle("gameTime"),
            BackgroundVolume = g.GetSingle("BackgroundVolume"),
            SFXVolume = g.GetSingle("SFXVolume"),
            money = g.GetInt64("money"),
            moneyMultiplier = g.GetSingle("moneyMultiplier"),
            maxHeight = g.GetSingle("maxHeight"),
            squirmBonks = g.GetInt16("squirmBonks"),
        };
        var list = g.GetList("launcherUnlocks");
        if (list != null)
        {
            image.launcherUnlocks = new List<UnlockData>(list.Capacity);
            foreach (var item in list.Items)
            {
                // An empty slot names no suit; the walks over the list could not read it.
                if (item is null) continue;
                image.launcherUnlocks.Add(new UnlockData(item.GetString("name") ?? "", (UnlockStatus)item.GetEnumValue("unlockStatus")));
            }
        }
        return image;
    }

    /// <summary>The record as indented JSON, every field in order (for "skyshaft save show").</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("launcher", launcher);
            Number(w, "launcherHealth", launcherHealth);
            Number(w, "launcherDamage", launcherDamage);
            Number(w, "launcherSpeed", launcherSpeed);
            Number(w, "launcherFuel", launcherFuel);
            Number(w, "launcherThrow", launcherThrow);
            Number(w, "launcherPull", launcherPull);
            w.WriteNumber("sliderHealth", sliderHealth);
            w.WriteNumber("sliderDamage", sliderDamage);
            w.WriteNumber("sliderSpeed", sliderSpeed);
            w.WriteNumber("sliderFuel", sliderFuel);
            w.WriteNumber("sliderThrow", sliderThrow);
            w.WriteNumber("sliderPull", sliderPull);
            Number(w, "gameTime", gameTime);
            Number(w, "BackgroundVolume", BackgroundVolume);
            Number(w, "SFXVolume", SFXVolume);
            w.WriteNumber("money", money);
            Number(w, "moneyMultiplier", moneyMultiplier);
            Number(w, "maxHeight", maxHeight);
            w.WriteNumber("squirmBonks", squirmBonks);
            w.WriteStartArray("launcherUnlocks");
            foreach (var u in launcherUnlocks)
            {
                w.WriteStartObject();
                w.WriteString("name", u.name);
                if (Enum.IsDefined(u.unlockStatus)) w.WriteString("unlockStatus", u.unlockStatus.ToString());
                else w.WriteNumber("unlockStatus", (int)u.unlockStatus);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // JSON has no NaN or infinity; a record holding one still prints, as a string.
    private static void Number(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }
}
