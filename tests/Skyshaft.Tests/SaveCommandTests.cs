/*
 * Runs the save commands against real files in a temporary folder. A test writes a save with
 * WriteSave, passes its arguments through CommandLine.Run or calls SaveCommand directly, then
 * checks the exit code, 0 for success and 1 for a refusal, and what became of saveData.dix and its
 * numbered backups. The folder is the state the helpers share. xUnit builds a new instance of the
 * class for each case, so every case gets its own folder and Dispose removes it.
 */
using System.Text.Json;
using Skyshaft.Platform.Serialization;
using Skyshaft.Shell;
using Record = Skyshaft.Data.SaveDataSerialized;

namespace Skyshaft.Tests;

/// <summary>"skyshaft save export / import / restore" and where they find the data folder.</summary>
public sealed class SaveCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Does not exist until WriteSave creates it. Exported JSON goes into dir itself, outside the
    /// data folder.
    /// </summary>
    private string Data => Path.Combine(dir, "data");
    private string SavePath => Path.Combine(Data, "saveData.dix");
    private string Backup(int n) => Path.Combine(Data, $"saveData.backup{n}.dix");

    /// <summary>
    /// Writes the file directly and so moves no backups: a second call simply replaces the first
    /// record, which lets a test lay out the save and its backups by hand.
    /// </summary>
    private void WriteSave(long money)
    {
        Directory.CreateDirectory(Data);
        var image = Record.Defaults();
        image.money = money;
        image.launcher = "Astro";
        File.WriteAllBytes(SavePath, NrbfWriter.ToBytes(image.ToGraph()));
    }

    private static Record OnDisk(string path) => Record.FromBytes(File.ReadAllBytes(path));

    private static int Run(params string[] args) => CommandLine.Run(args);

    [Fact]
    public void The_data_folder_may_be_given_before_or_after_the_save_command()
    {
        WriteSave(321);
        var before = Path.Combine(dir, "before.json");
        var after = Path.Combine(dir, "after.json");

        Assert.Equal(0, Run("--data-dir", Data, "save", "export", before));
        Assert.Equal(0, Run("save", "export", after, "--data-dir", Data));

        Assert.Equal(File.ReadAllText(before), File.ReadAllText(after));
        // Two exports that were wrong in the same way would still be equal, so this ties them to
        // the saved record.
        Assert.Equal(321, JsonDocument.Parse(File.ReadAllText(before)).RootElement.GetProperty("money").GetInt64());
    }

    [Fact]
    public void Beside_a_running_game_show_and_the_list_of_backups_work_and_the_rest_refuse_saying_why()
    {
        WriteSave(321);
        // Gives the restore below a valid backup 1, so that its refusal can come from the lock and
        // not from a missing backup.
        File.Copy(SavePath, Backup(1));
        var export = Path.Combine(dir, "career.json");
        // Made before the lock is taken, because an export is refused while it is held and the
        // import below needs a good file.
        Assert.Equal(0, Run("save", "export", export, "--data-dir", Data));
        var record = File.ReadAllBytes(SavePath);

        using (Skyshaft.Platform.Files.DataFolderLock.Take(Data, Product.Identity))
        {
            Assert.Equal(0, Run("save", "show", "--data-dir", Data));
            Assert.Equal(0, Run("save", "restore", "--data-dir", Data));
            // Run hands back just the exit code, so the refusals go through SaveCommand with a
            // writer that catches their text. The lines come in call order: import, restore,
            // export.
            var error = new StringWriter();
            Assert.Equal(1, SaveCommand.Import(Data, export, TextWriter.Null, error));
            Assert.Equal(1, SaveCommand.Restore(Data, 1, TextWriter.Null, error));
            Assert.Equal(1, SaveCommand.Export(Data, Path.Combine(dir, "again.json"), TextWriter.Null, error));
            var lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(3, lines.Length);
            Assert.All(lines, l => Assert.StartsWith($"skyshaft: error: Skyshaft is already running with the data folder {Data}, ", l, StringComparison.Ordinal));
            Assert.EndsWith("nothing was changed", lines[0], StringComparison.Ordinal);
            Assert.EndsWith("nothing was exported", lines[2], StringComparison.Ordinal);
        }
        Assert.Equal(record, File.ReadAllBytes(SavePath));
        Assert.False(File.Exists(Path.Combine(dir, "again.json")));
        Assert.Equal(0, SaveCommand.Import(Data, export, TextWriter.Null, TextWriter.Null)); // the game closed: it goes
    }

    /// <summary>
    /// Two spaces count as empty too, and the last row shows that starting the game is held to the
    /// same rule as the save commands.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "", "save", "restore", "1")]
    [InlineData("save", "restore", "1", "--data-dir", "")]
    [InlineData("save", "show", "--data-dir", "  ")]
    [InlineData("--headless", "--frames", "1", "--data-dir", "")]
    public void An_empty_data_folder_is_an_error_never_the_players_own(params string[] args) =>
        Assert.Equal(1, Run(args));

    [Fact]
    public void Export_then_import_gives_back_the_record_and_keeps_the_replaced_one_as_a_backup()
    {
        WriteSave(321);
        var export = Path.Combine(dir, "career.json");
        Assert.Equal(0, Run("save", "export", export, "--data-dir", Data));
        var exported = File.ReadAllBytes(SavePath);
        Assert.Equal(Record.JsonFormat, JsonDocument.Parse(File.ReadAllText(export)).RootElement.GetProperty("format").GetInt32());
        WriteSave(5);

        Assert.Equal(0, Run("save", "import", export, "--data-dir", Data));

        // Byte for byte: the way through JSON and back loses nothing of the record.
        Assert.Equal(exported, File.ReadAllBytes(SavePath));
        Assert.Equal(5, OnDisk(Backup(1)).money);
    }

    /// <summary>
    /// Each row holds a label, a text to find in the export of a 321 money save, and its
    /// replacement. 3e38 still fits a Single, whose largest value is about 3.4e38, so it has to be
    /// refused by range and not by parsing.
    /// </summary>
    public static TheoryData<string, string, string> BadImports() => new()
    {
        { "a stat past the store", "\"launcherThrow\": 15", "\"launcherThrow\": 3e38" },
        { "a level that is text", "\"sliderHealth\": 1", "\"sliderHealth\": \"1\"" },
        { "a NaN", "\"SFXVolume\": 1", "\"SFXVolume\": \"NaN\"" },
        { "negative money", "\"money\": 321", "\"money\": -1" },
        { "a misspelt member", "\"money\": 321", "\"mony\": 321" },
        { "an unknown suit status", "\"unlockStatus\": \"unlocked\"", "\"unlockStatus\": \"owned\"" },
        { "no format", "\"format\": 1,", "" },
        { "a later format", "\"format\": 1", "\"format\": 2" },
        { "not JSON", "{", "[[" },
    };

    [Theory]
    [MemberData(nameof(BadImports))]
    public void An_import_with_a_bad_member_changes_nothing(string what, string from, string to)
    {
        _ = what;
        WriteSave(321);
        var export = Path.Combine(dir, "career.json");
        Assert.Equal(0, Run("save", "export", export, "--data-dir", Data));
        var text = File.ReadAllText(export);
        // Replace does nothing when the text is absent. Should the export's layout change, the
        // test stops here instead of importing an unaltered file.
        Assert.Contains(from, text);
        File.WriteAllText(export, text.Replace(from, to, StringComparison.Ordinal));
        var saved = File.ReadAllBytes(SavePath);

        Assert.Equal(1, Run("save", "import", export, "--data-dir", Data));

        Assert.Equal(saved, File.ReadAllBytes(SavePath));
        Assert.False(File.Exists(Backup(1)));
    }

    /// <summary>
    /// 5.0 is refused although its value is whole, and the message repeats the number as the file
    /// spells it.
    /// </summary>
    [Theory]
    [InlineData("\"sliderPull\": 1", "\"sliderPull\": 99", "sliderPull is 99, expected a whole number from 1 to 9")]
    [InlineData("\"money\": 0", "\"money\": 5.0", "money is 5.0, expected a whole number from 0 to 1000000000000000")]
    public void The_first_bad_member_is_named(string from, string to, string message)
    {
        var json = Record.Defaults().ToJson(withFormat: true);
        Assert.Contains(from, json, StringComparison.Ordinal);
        var e = Assert.Throws<FormatException>(() => Record.FromJson(System.Text.Encoding.UTF8.GetBytes(json.Replace(from, to, StringComparison.Ordinal))));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Restore_brings_back_a_backup_by_number_and_keeps_the_record_it_replaces()
    {
        // Leaves money 4 in the save and 3, 2 and 1 in backups 1, 2 and 3.
        WriteSave(1);
        File.Copy(SavePath, Backup(3));
        WriteSave(2);
        File.Copy(SavePath, Backup(2));
        WriteSave(3);
        File.Copy(SavePath, Backup(1));
        WriteSave(4);

        // Without a number the command changes nothing, or the order checked below would differ.
        Assert.Equal(0, Run("save", "restore", "--data-dir", Data));
        Assert.Equal(0, Run("save", "restore", "2", "--data-dir", Data));

        // Restoring backup 2 puts 2 in the save and moves the others down: 4 becomes backup 1, 3
        // becomes backup 2, 2 becomes backup 3, and the oldest record, 1, drops out.
        Assert.Equal([2L, 4, 3, 2], new[] { SavePath, Backup(1), Backup(2), Backup(3) }.Select(p => OnDisk(p).money));
        // Two ways to ask for a backup that is not there: a number past the three kept, then one
        // within range whose file is gone.
        Assert.Equal(1, Run("save", "restore", "4", "--data-dir", Data));
        File.Delete(Backup(3));
        Assert.Equal(1, Run("save", "restore", "3", "--data-dir", Data));
    }
}
