/*
 * Checks the save file from both sides: the game must write the very bytes the runtime's
 * BinaryFormatter would, and must read such bytes back, whatever library they name. The mirror
 * class SaveDataSerialized supplies the reference: RealBytes serialises it, CopyInto carries its
 * values into the live record, and the two Fields overloads flatten both sides for comparison. The
 * remaining tests cover unreadable files, failing writes, reloads, unlocks, deletion and the JSON
 * dump. RunHost deletes only a data folder it created itself, so tests that pass their own folder
 * remove it themselves.
 */
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;
using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Serialization;


namespace Skyshaft.Tests;

/// <summary>
/// Unqualified UnlockData and UnlockStatus mean the mirrors in the global namespace, which win over
/// the using directive for Skyshaft.Data. The game's own types therefore have to be written as
/// Data.UnlockData and Data.UnlockStatus throughout.
/// </summary>
public class RunSaveTests
{
    /// <summary>
    /// The library name the formatter writes for the mirror classes when no binder renames them;
    /// Swap searches the stream for exactly this text.
    /// </summary>
    private static readonly string MirrorLibrary = typeof(SaveLibraryBinder).Assembly.FullName!;

    /// <summary>
    /// Without a binder the stream names this test library; with one, the names that BindToName
    /// hands out.
    /// </summary>
    private static byte[] RealBytes(object graph, SaveLibraryBinder? binder = null)
    {
        using var stream = new MemoryStream();
#pragma warning disable SYSLIB0011 // the runtime's serialiser is the reference here; the game never uses it
        new BinaryFormatter { Binder = binder }.Serialize(stream, graph);
#pragma warning restore SYSLIB0011
        return stream.ToArray();
    }

    /// <summary>
    /// The real serialiser's bytes as a build whose classes live in the game's library would write
    /// them: the stream has no offsets, so swapping its length-prefixed names is exact.
    /// </summary>
    private static byte[] RealBytesInGameLibrary(SaveDataSerialized mirror)
    {
        var bytes = RealBytes(mirror);
        var listName = "System.Collections.Generic.List`1[[UnlockData, {0}]]";
        // This call finds the library name only where it is a string of its own, right after its
        // length byte. Inside the list's type name it follows a space instead, and the longer text
        // has its own length, so that string is swapped whole in a second call.
        bytes = Swap(bytes, MirrorLibrary, GameLibrary.Name);
        return Swap(bytes, string.Format(CultureInfo.InvariantCulture, listName, MirrorLibrary), string.Format(CultureInfo.InvariantCulture, listName, GameLibrary.Name));
    }

    /// <summary>
    /// Replaces each occurrence of one string, length prefix included, and fails the test if there
    /// is none.
    /// </summary>
    private static byte[] Swap(byte[] bytes, string from, string to)
    {
        static byte[] Prefixed(string s)
        {
            var text = Encoding.UTF8.GetBytes(s);
            // The format stores a length seven bits to a byte, so a single prefix byte is right
            // only below 128; a longer name would need two.
            Assert.True(text.Length < 128);
            return [(byte)text.Length, .. text];
        }
        var old = Prefixed(from);
        var replaced = new List<byte>(bytes.Length);
        var rest = bytes.AsSpan();
        var count = 0;
        // The search resumes behind each match in the old bytes, so text just put in is never
        // searched again, even if it contained the old name.
        for (var at = rest.IndexOf(old); at >= 0; at = rest.IndexOf(old), count++)
        {
            replaced.AddRange(rest[..at]);
            replaced.AddRange(Prefixed(to));
            rest = rest[(at + old.Length)..];
        }
        replaced.AddRange(rest);
        // Without this check a name that is absent would leave the bytes unchanged, and the later
        // comparison would fail without showing the cause.
        Assert.True(count > 0, $"\"{from}\" is not in the stream");
        return [.. replaced];
    }

    /// <summary>A record from a long career, every value one the game can reach, with values that only survive a bit-exact path.</summary>
    private static SaveDataSerialized Progressed()
    {
        var s = SaveDataSerialized.Defaults();
        s.launcher = "Golden";
        s.launcherHealth = 5.5f;
        s.launcherDamage = BitConverter.Int32BitsToSingle(0x3F80_0001); // the next float after 1
        // A third has no exact binary form, so a detour through rounded decimal text could change
        // its last bits.
        s.launcherSpeed = 5f + 1f / 3f;
        s.launcherFuel = Skyshaft.Data.StatFormulas.Value(Skyshaft.Data.StatName.Fuel, 7);
        s.launcherThrow = 23;
        s.launcherPull = 22;
        s.sliderHealth = 5;
        s.sliderDamage = 1;
        s.sliderSpeed = 25;
        s.sliderFuel = 7;
        s.sliderThrow = 9;
        s.sliderPull = 9;
        s.gameTime = 86_399.99f;
        s.BackgroundVolume = 0.3f;
        s.SFXVolume = 0;
        // 2^40 + 7 doesn't fit in 32 bits, and a float would lose the 7.
        s.money = (1L << 40) + 7;
        s.moneyMultiplier = 2;
        s.maxHeight = 221_850.4f;
        s.squirmBonks = 3;
        s.launcherUnlocks[0].unlockStatus = UnlockStatus.purchased;
        // Entry 4 is "Golden", the suit equipped above: Defaults adds Jump, Float, Winged, Astro
        // and Golden in that order.
        s.launcherUnlocks[4].unlockStatus = UnlockStatus.purchased;
        // The sixth entry, with a name that Defaults doesn't list. Tests below look for it by name
        // and at index 5.
        s.launcherUnlocks.Add(new UnlockData("Neon", UnlockStatus.locked));
        return s;
    }

    /// <summary>Values no build of the game writes, which the writer must still put down as they are.</summary>
    private static SaveDataSerialized Hostile()
    {
        var s = Progressed();
        s.launcherDamage = float.Epsilon;
        // Negative zero equals zero under ==, so only the bits show whether the sign was kept.
        s.launcherFuel = -0f;
        s.launcherThrow = float.MaxValue;
        s.launcherPull = BitConverter.Int32BitsToSingle(0x7FC0_1234); // a NaN with a payload
        s.gameTime = float.NegativeInfinity;
        s.sliderHealth = short.MaxValue;
        s.sliderDamage = -1;
        s.sliderPull = short.MinValue;
        s.money = -5;
        return s;
    }

    /// <summary>
    /// Copies field by field, so a field new to both classes has to be added here and to both
    /// Fields overloads. Left out here, it keeps the live record's value; left out of both
    /// overloads, it is simply not compared.
    /// </summary>
    private static void CopyInto(SaveDataSerialized s, Data.SaveData live)
    {
        live.launcher = s.launcher;
        live.launcherHealth = s.launcherHealth;
        live.launcherDamage = s.launcherDamage;
        live.launcherSpeed = s.launcherSpeed;
        live.launcherFuel = s.launcherFuel;
        live.launcherThrow = s.launcherThrow;
        live.launcherPull = s.launcherPull;
        live.sliderHealth = s.sliderHealth;
        live.sliderDamage = s.sliderDamage;
        live.sliderSpeed = s.sliderSpeed;
        live.sliderFuel = s.sliderFuel;
        live.sliderThrow = s.sliderThrow;
        live.sliderPull = s.sliderPull;
        live.gameTime = s.gameTime;
        live.BackgroundVolume = s.BackgroundVolume;
        live.SFXVolume = s.SFXVolume;
        live.money = s.money;
        live.moneyMultiplier = s.moneyMultiplier;
        live.maxHeight = s.maxHeight;
        live.squirmBonks = s.squirmBonks;
        // Built anew with one Add per entry, the way the mirror's list is built. The formatter
        // writes a List's backing array, spare slots included, and its change counter, so a list
        // of equal content but different growth would serialise to other bytes.
        live.launcherUnlocks = [];
        // The cast goes by number, so both enums must keep locked, unlocked and purchased at 0, 1
        // and 2.
        foreach (var u in s.launcherUnlocks) live.launcherUnlocks.Add(new Data.UnlockData(u.name, (Data.UnlockStatus)u.unlockStatus));
    }

    /// <summary>
    /// One flat array per record, compared element by element. The unlocks become one text such as
    /// "Jump:2,Float:1", so their order and any duplicates count as well.
    /// </summary>
    private static object[] Fields(SaveDataSerialized s) =>
    [
        s.launcher, Bits(s.launcherHealth), Bits(s.launcherDamage), Bits(s.launcherSpeed), Bits(s.launcherFuel), Bits(s.launcherThrow), Bits(s.launcherPull),
        s.sliderHealth, s.sliderDamage, s.sliderSpeed, s.sliderFuel, s.sliderThrow, s.sliderPull,
        Bits(s.gameTime), Bits(s.BackgroundVolume), Bits(s.SFXVolume), s.money, Bits(s.moneyMultiplier), Bits(s.maxHeight), s.squirmBonks,
        string.Join(",", s.launcherUnlocks.Select(u => $"{u.name}:{(int)u.unlockStatus}")),
    ];

    /// <summary>
    /// Must list the same fields in the same order as the overload for the mirror, since the arrays
    /// are compared by position.
    /// </summary>
    private static object[] Fields(Data.SaveData s) =>
    [
        s.launcher, Bits(s.launcherHealth), Bits(s.launcherDamage), Bits(s.launcherSpeed), Bits(s.launcherFuel), Bits(s.launcherThrow), Bits(s.launcherPull),
        s.sliderHealth, s.sliderDamage, s.sliderSpeed, s.sliderFuel, s.sliderThrow, s.sliderPull,
        Bits(s.gameTime), Bits(s.BackgroundVolume), Bits(s.SFXVolume), s.money, Bits(s.moneyMultiplier), Bits(s.maxHeight), s.squirmBonks,
        string.Join(",", s.launcherUnlocks.Select(u => $"{u.name}:{(int)u.unlockStatus}")),
    ];

    /// <summary>
    /// Comparing bits tells -0 from 0 and one NaN payload from another, which float equality does
    /// not.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static string SavePath(RunHost run) => Path.Combine(run.DataDir, "saveData.dix");

    [Fact]
    public void First_start_uses_the_defaults_and_writes_nothing()
    {
        using var run = new RunHost();

        Assert.Equal(Fields(SaveDataSerialized.Defaults()), Fields(run.Save));
        Assert.Equal(Data.UnlockStatus.purchased, run.Save.CheckLauncherUnlockStatus("Jump"));
        Assert.Equal(Data.UnlockStatus.unlocked, run.Save.CheckLauncherUnlockStatus("Golden"));
        // Loading and the first frame have both happened by now, so neither of them may write a
        // file.
        Assert.Empty(Directory.GetFiles(run.DataDir));
        Assert.Null(run.Save.LoadProblem);
    }

    [Theory]
    [InlineData("fresh")]
    [InlineData("progressed")]
    [InlineData("hostile")]
    public void Saved_file_is_byte_for_byte_what_the_real_serialiser_writes(string record)
    {
        var mirror = record switch { "progressed" => Progressed(), "hostile" => Hostile(), _ => SaveDataSerialized.Defaults() };
        // Also true for "hostile". The fresh row copies nothing, so it checks that the live
        // record's own defaults give the same bytes as the mirror's.
        var progressed = record != "fresh";
        using var run = new RunHost();
        if (progressed) CopyInto(mirror, run.Save);

        run.Save.Save();

        // Compares the writer alone, under this test library's name, with the formatter's
        // untouched output. The next check takes the file on disk, under the game's library name,
        // and so depends on Swap too.
        Assert.Equal(RealBytes(mirror), NrbfWriter.ToBytes(run.Save.ToImage().ToGraph(MirrorLibrary)));
        Assert.Equal(Convert.ToHexString(RealBytesInGameLibrary(mirror)), Convert.ToHexString(File.ReadAllBytes(SavePath(run))));
    }

    /// <summary>
    /// The first row keeps this test library's names; the others give the classes and the list's
    /// element type different libraries. Loading may therefore not depend on which library a file
    /// names.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("Some.Other.Build, Version=3.1.0.0, Culture=neutral, PublicKeyToken=0123456789abcdef", "x")]
    [InlineData("x", "Another.Library")]
    public void A_file_the_real_serialiser_wrote_loads_field_for_field(string? library, string? listLibrary)
    {
        var mirror = Progressed();
        var binder = library == null ? null : new SaveLibraryBinder(library, listLibrary!);
        var dir = Directory.CreateTempSubdirectory("skyshaft-test-").FullName;
        File.WriteAllBytes(Path.Combine(dir, "saveData.dix"), RealBytes(mirror, binder));

        using var run = Loaded(dir);

        Assert.Equal(Fields(mirror), Fields(run.Save));
        Assert.Null(run.Save.LoadProblem);
        Assert.Equal(Data.UnlockStatus.locked, run.Save.CheckLauncherUnlockStatus("Neon"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Save_then_a_fresh_load_gives_back_every_field_bit_for_bit()
    {
        var dir = Directory.CreateTempSubdirectory("skyshaft-test-").FullName;
        var mirror = Progressed();
        // The first host is disposed before the second one loads, and Dispose settles outstanding
        // writes, so the file is complete by then.
        using (var first = new RunHost(dir))
        {
            CopyInto(mirror, first.Save);
            first.Save.Save();
        }

        using var second = Loaded(dir);

        Assert.Equal(Fields(mirror), Fields(second.Save));
        // Six adds grow a list from 4 slots to 8. The file holds the whole backing array, so the
        // loaded list has to come back with the two spare slots.
        Assert.Equal(8, second.Save.launcherUnlocks.Capacity);
        Directory.Delete(dir, true);
    }

    /// <summary>The scene "Main" built, so the record is loaded, but not started: the start screen's tip spends the Squirm count.</summary>
    private static RunHost Loaded(string dir)
    {
        var run = new RunHost(dir, loadMain: false);
        run.Host.LoadSceneNow(SceneNames.Main);
        return run;
    }

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var real = RealBytes(SaveDataSerialized.Defaults());
        // The rows fail for different reasons: no bytes, no valid header, a stream that stops
        // midway, a sound stream whose root is an UnlockData, and a sound save with 1,048,576 zero
        // bytes behind it, which only its size rules out.
        return new()
        {
            { "empty", [] },
            { "garbage", Encoding.UTF8.GetBytes("this is not a save file at all") },
            { "truncated", real[..(real.Length / 2)] },
            { "another root", RealBytes(new UnlockData("Jump", UnlockStatus.purchased)) },
            { "larger than 1 MiB", [.. real, .. new byte[1 << 20]] },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_afresh(string what, byte[] content)
    {
        // The label only tells the rows apart in the test's name.
        _ = what;
        var dir = Directory.CreateTempSubdirectory("skyshaft-test-").FullName;
        File.WriteAllBytes(Path.Combine(dir, "saveData.dix"), content);

        using (var run = new RunHost(dir))
        {
            Assert.Equal(Fields(SaveDataSerialized.Defaults()), Fields(run.Save));
            var kept = Assert.Single(Directory.GetFiles(dir, "saveData.unreadable-*.dix"));
            Assert.Equal(content, File.ReadAllBytes(kept));
            // The bad file is moved, not copied, which frees the name for the next save.
            Assert.False(File.Exists(Path.Combine(dir, "saveData.dix")));
            Assert.Equal(kept, run.Save.KeptAsidePath);
            // The notice on the screen carries just the file name, the log the full path.
            Assert.Contains(Path.GetFileName(kept), run.Host.Objects.Single(o => o.Name == "SaveNotice").GetComponentInChildren<Skyshaft.Platform.UI.Text>()!.text);
            Assert.Single(run.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains(kept, StringComparison.Ordinal));

            run.Save.money = 42;
            run.Save.Save();
            Assert.Equal(content, File.ReadAllBytes(kept));
        }

        // The second start reads the save written after the mishap, so it reports no problem and
        // sets no further file aside.
        using var next = new RunHost(dir);
        Assert.Equal(42, next.Save.money);
        Assert.Null(next.Save.LoadProblem);
        Assert.Single(Directory.GetFiles(dir, "saveData.unreadable-*.dix"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        var dir = Directory.CreateTempSubdirectory("skyshaft-test-").FullName;
        File.WriteAllBytes(Path.Combine(dir, "saveData.dix"), [1]);
        // Constructing the host is enough: it loads the scene, which sets the bad file aside.
        using (new RunHost(dir)) { }
        File.WriteAllBytes(Path.Combine(dir, "saveData.dix"), [2]);
        using (new RunHost(dir)) { }

        // Sorted by content, because GetFiles promises no order. Finding both 1 and 2 shows that
        // the second file didn't replace the first.
        var kept = Directory.GetFiles(dir, "saveData.unreadable-*.dix").Select(File.ReadAllBytes).Select(b => b[0]).Order();
        Assert.Equal([(byte)1, (byte)2], kept);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_start_screen_tells_of_the_unreadable_save_once()
    {
        var dir = Directory.CreateTempSubdirectory("skyshaft-test-").FullName;
        File.WriteAllBytes(Path.Combine(dir, "saveData.dix"), [0xFF]);
        using var run = new RunHost(dir);
        var notice = run.Host.Objects.Single(o => o.Name == "SaveNotice");

        Assert.True(notice.ActiveSelf);
        Assert.Contains("could not be read", notice.GetComponentInChildren<Skyshaft.Platform.UI.Text>()!.text);

        // Leaves "Main" and comes back within the same host: the notice object is there again, but
        // inactive.
        run.Manager.LoadSettings();
        run.Frame();
        run.Host.LoadSceneNow(SceneNames.Main);
        run.Frame();
        Assert.False(run.Host.Objects.Single(o => o.Name == "SaveNotice").ActiveSelf);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_unwritable_folder_is_reported_once_and_the_game_plays_on()
    {
        // A temporary file stands where the data folder's parent should be. No folder can be made
        // below a file, so saving fails whatever rights the user has.
        var blocker = Path.GetTempFileName();
        using var run = new RunHost(Path.Combine(blocker, "data"));

        run.Save.Save();
        run.Save.Save();
        run.Frame(10);

        Assert.Single(run.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains("not being saved", StringComparison.Ordinal));
        Assert.Equal($"the data folder's path runs through a file ({blocker})", run.Save.SaveProblem);
        File.Delete(blocker);
    }

    [Fact]
    public void A_save_that_fails_halfway_leaves_the_old_file_whole()
    {
        using var run = new RunHost();
        run.Save.money = 1;
        run.Save.Save();
        var before = File.ReadAllBytes(SavePath(run));
        // The replacement is written beside the file first; a folder in its way makes that write fail.
        Directory.CreateDirectory(Path.Combine(run.DataDir, $".saveData.dix.{Environment.ProcessId}.tmp"));

        // The folder just made blocks the write only if its name, process id included, is the one
        // the writer picks for its temporary file. If that naming changes, this save succeeds and
        // the comparison below fails.
        run.Save.money = 2;
        run.Save.Save();

        Assert.Equal(before, File.ReadAllBytes(SavePath(run)));
        Assert.NotNull(run.Save.SaveProblem);
    }

    [Fact]
    public void A_later_scene_load_keeps_the_live_record()
    {
        using var run = new RunHost();
        var live = run.Save;
        live.money = 123;
        // The file now holds 2^40 + 7 as money. Still finding 123 after the reload shows that the
        // live record wins over the disk.
        File.WriteAllBytes(SavePath(run), RealBytesInGameLibrary(Progressed()));

        run.Host.LoadSceneNow(SceneNames.Main);
        run.Frame();

        Assert.Same(live, Data.SaveData.saveData);
        Assert.Equal(123, live.money);
        // The reloaded scene may not leave a second record beside the surviving one.
        Assert.Single(run.Host.Objects, o => o.GetComponent<Data.SaveData>() != null);
    }

    [Fact]
    public void Unlock_walks_act_on_the_first_entry_of_a_name()
    {
        using var run = new RunHost();
        var save = run.Save;
        // "Float" now stands at index 1 as unlocked and at index 5 as purchased; reading and
        // setting both stop at index 1.
        save.launcherUnlocks.Add(new Data.UnlockData("Float", Data.UnlockStatus.purchased));

        Assert.Equal(Data.UnlockStatus.unlocked, save.CheckLauncherUnlockStatus("Float"));
        save.SetLauncherUnlock("Float", Data.UnlockStatus.locked);
        Assert.Equal([Data.UnlockStatus.locked, Data.UnlockStatus.purchased], save.launcherUnlocks.Where(u => u.name == "Float").Select(u => u.unlockStatus));

        // Names are matched by case, and a name without an entry reads as locked. Setting such a
        // name, as done next, appends an entry.
        Assert.Equal(Data.UnlockStatus.locked, save.CheckLauncherUnlockStatus("jump"));
        save.SetLauncherUnlock("Neon", Data.UnlockStatus.unlocked);
        Assert.Equal(("Neon", Data.UnlockStatus.unlocked), (save.launcherUnlocks[^1].name, save.launcherUnlocks[^1].unlockStatus));
    }

    [Fact]
    public void Delete_removes_the_file_and_resets_the_record_without_writing()
    {
        using var run = new RunHost();
        run.Save.money = 500;
        run.Save.Save();

        // Read before the deletion, as the backup has to match these bytes afterwards.
        var saved = File.ReadAllBytes(SavePath(run));

        run.Save.Delete();

        Assert.False(File.Exists(SavePath(run)));
        Assert.Equal(Fields(SaveDataSerialized.Defaults()), Fields(run.Save));
        // Deleting again with no file present must neither throw nor add another backup.
        run.Save.Delete();
        // The cleared record is only kept as the newest backup, for "save restore".
        Assert.Equal(["saveData.backup1.dix"], Directory.GetFiles(run.DataDir).Select(Path.GetFileName));
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(run.DataDir, "saveData.backup1.dix")));
    }

    [Fact]
    public void ToJson_prints_every_field_in_order_even_odd_floats()
    {
        using var run = new RunHost();
        CopyInto(Hostile(), run.Save);

        using var doc = JsonDocument.Parse(run.Save.ToJson());

        // The expected order is the mirror's field order as reflection returns it, so moving a
        // field there changes what this test demands.
        var names = typeof(SaveDataSerialized).GetFields().Select(f => f.Name);
        Assert.Equal(names, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(-5, doc.RootElement.GetProperty("money").GetInt64());
        // JSON has no number for NaN or infinity, so these come out as strings; GetString would
        // throw on a number.
        Assert.Equal("NaN", doc.RootElement.GetProperty("launcherPull").GetString());
        Assert.Equal("-Infinity", doc.RootElement.GetProperty("gameTime").GetString());
        // Index 5 is the "Neon" entry that Progressed adds and Hostile inherits; its status is
        // printed by name, not as 0.
        var last = doc.RootElement.GetProperty("launcherUnlocks")[5];
        Assert.Equal(("Neon", "locked"), (last.GetProperty("name").GetString(), last.GetProperty("unlockStatus").GetString()));
    }
}
