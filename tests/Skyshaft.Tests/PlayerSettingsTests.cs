/*
 * Checks the player's settings at four levels: the file in the data folder, the Settings scene,
 * the look of a run, and two game sessions in a row. The file tests write text into a temporary
 * folder, load it with PlayerSettings.Load, and compare the values, the files left behind and the
 * warnings caught through Log.Sink. The scene tests click switches in a StoreFixture and look at
 * the label, the host and the saved file. PlayerSettings.current and Log.Sink are static, so
 * whatever is put there stays until something replaces it.
 */
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;
using Skyshaft.Run;
using Skyshaft.Store;

namespace Skyshaft.Tests;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the list of warnings start
    /// out empty every time.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-settings-").FullName;
    private readonly List<string> warnings = [];

    /// <summary>
    /// Info messages are left out, so an empty list means that nothing worse than information was
    /// logged.
    /// </summary>
    public PlayerSettingsTests() => Log.Sink = (level, message) => { if (level != LogLevel.Info) warnings.Add(message); };

    public void Dispose()
    {
        // The sink is static and would go on filling this instance's list after the test, so it is
        // replaced by one that does nothing.
        Log.Sink = static (_, _) => { };
        Directory.Delete(dir, true);
    }

    private string FilePath => Path.Combine(dir, PlayerSettings.FileName);

    [Fact]
    public void No_file_gives_the_defaults_and_saving_reads_back_the_same()
    {
        var fresh = PlayerSettings.Load(dir);
        Assert.False(fresh.fullscreen || fresh.mute || fresh.showFps);
        Assert.True(fresh.pauseWhenUnfocused && fresh.screenShake);
        Assert.Null(fresh.windowWidth);
        Assert.False(File.Exists(FilePath)); // reading writes nothing

        fresh.fullscreen = true;
        fresh.mute = true;
        fresh.screenShake = false;
        fresh.windowWidth = 450;
        fresh.windowHeight = 800;
        fresh.windowX = -20;
        fresh.Save();
        var back = PlayerSettings.Load(dir);
        // Comparing the JSON covers every setting that ToJson writes, not only the ones changed
        // above.
        Assert.Equal(fresh.ToJson(), back.ToJson());
        Assert.Empty(warnings);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{not json", 0)]
    [InlineData("[1, 2]", 0)]
    [InlineData("", 0)]
    [InlineData("{}", PlayerSettings.MaxBytes)] // JSON, but past the size a settings file may have
    public void An_unreadable_file_is_set_aside_once_and_the_defaults_are_used(string json, int padding)
    {
        // The text is ASCII, one byte a character, so the last row's file is MaxBytes + 2 bytes
        // long: valid JSON that only its size rules out.
        var text = json + new string(' ', padding);
        File.WriteAllText(FilePath, text);
        var s = PlayerSettings.Load(dir);
        Assert.True(s.pauseWhenUnfocused);
        Assert.False(File.Exists(FilePath));
        // The file is moved under the suffix with its text unchanged, so whatever the player had
        // in it can still be recovered by hand.
        Assert.Equal(text, File.ReadAllText(FilePath + PlayerSettings.UnreadableSuffix));
        Assert.Single(warnings);
        Assert.Contains(PlayerSettings.UnreadableSuffix, warnings[0]);
    }

    [Fact]
    public void A_folder_where_the_file_goes_is_said_in_words_and_left_alone()
    {
        _ = new GameHost(new HostOptions { DataDirectory = dir }); // a fresh host forgets what was said once
        // The inner folder makes the blocking folder non-empty, and finding it again below shows
        // that neither Load nor Save cleared the way for a file.
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
        var s = PlayerSettings.Load(dir);
        s.Save();
        Assert.True(s.pauseWhenUnfocused);
        Assert.True(Directory.Exists(Path.Combine(FilePath, "inside")));
        // The lists must match in order and length: one warning from Load, then one from Save, and
        // nothing else.
        Assert.Equal(
            [
                $"the settings file {FilePath} could not be read (it is a folder, not a file): the default settings are used",
                $"the settings could not be saved to {FilePath}: \"{PlayerSettings.FileName}\" in the data folder is a folder where a file should be",
            ], warnings);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_said_once_in_words()
    {
        _ = new GameHost(new HostOptions { DataDirectory = dir }); // a fresh host forgets what was said once
        var blocked = Path.Combine(dir, "data");
        // No file can be created beneath a path that is itself a file, so this blocks the save
        // whatever rights the user running the test has.
        File.WriteAllBytes(blocked, [1]);
        var s = PlayerSettings.Load(blocked);
        s.Save();
        s.Save();
        // Assert.Single also proves that Load said nothing here and that the second Save did not
        // repeat the first one's warning.
        Assert.Equal($"the settings could not be saved to {Path.Combine(blocked, PlayerSettings.FileName)}: the data folder is a file", Assert.Single(warnings));
    }

    [Theory]
    // As the game wrote it before the settings were one table, and an older one from before the ghost.
    [InlineData("""
        {
          "windowWidth": 450,
          "windowHeight": 800,
          "windowX": -20,
          "windowY": null,
          "fullscreen": true,
          "mute": true,
          "pauseWhenUnfocused": false,
          "screenShake": false,
          "showFps": true,
          "ghost": false
        }
        """, false)]
    [InlineData("""{"windowWidth": 450, "windowHeight": 800, "windowX": -20, "fullscreen": true, "mute": true, "pauseWhenUnfocused": false, "screenShake": false, "showFps": true}""", true)]
    public void A_settings_file_of_an_earlier_build_reads_as_it_did(string text, bool ghost)
    {
        File.WriteAllText(FilePath, text);
        var s = PlayerSettings.Load(dir);
        // The first text has windowY as null and the second leaves it out; both must read as null.
        // A missing ghost reads as true, while a false in the file is kept.
        Assert.Equal((450, 800, -20, (int?)null), (s.windowWidth, s.windowHeight, s.windowX, s.windowY));
        Assert.Equal((true, true, false, false, true, ghost), (s.fullscreen, s.mute, s.pauseWhenUnfocused, s.screenShake, s.showFps, s.ghost));
        Assert.Empty(warnings);

        s.Save();
        Assert.Equal(s.ToJson(), PlayerSettings.Load(dir).ToJson());
        // The key sequences are compared in order, so saving must write the members in table order
        // and add those the older text lacked, such as ghost.
        Assert.Equal(PlayerSettings.Members.Select(m => m.Key), System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_falls_back_alone()
    {
        // "yes" is no boolean and 12.5 no whole number, so mute and windowWidth take their
        // defaults, false and null. The good values beside them are kept, the unknown key is
        // passed over, and none of it is worth a warning.
        File.WriteAllText(FilePath, """{"mute": "yes", "showFps": true, "windowWidth": 12.5, "windowHeight": 700, "extra": 1}""");
        var s = PlayerSettings.Load(dir);
        Assert.False(s.mute);
        Assert.True(s.showFps);
        Assert.Null(s.windowWidth);
        Assert.Equal(700, s.windowHeight);
        Assert.Empty(warnings);
    }
}

public class SettingsSwitchTests
{
    private static StoreFixture Open() => new StoreFixture(beforeInstall: _ => { }).Open(SceneNames.Settings);

    private static SettingsSwitch Switch(StoreFixture f, string name) => f.Find<SettingsSwitch>(s => s.settingName == name);

    /// <summary>
    /// The rows come from the settings table, so a switch added there is tested without a change
    /// here, and passes only if the Settings scene has a SettingsSwitch with that name.
    /// </summary>
    public static TheoryData<string> SwitchKeys() => [.. PlayerSettings.Switches.Select(s => s.Key)];

    [Theory]
    [MemberData(nameof(SwitchKeys))]
    public void Each_switch_flips_its_setting_keeps_it_at_once_and_its_label_says_so(string name)
    {
        using var f = Open();
        // The settings in force are static, so they are loaded from this fixture's folder before
        // the switch's first state is compared with the default.
        PlayerSettings.current = PlayerSettings.Load(f.DataDir);
        f.Frame();
        var s = Switch(f, name);
        var setting = PlayerSettings.Switches.Single(m => m.Key == name);
        var before = s.isOn;
        Assert.Equal(setting.Default, before);
        Assert.Equal(before ? SettingsSwitch.OnText : SettingsSwitch.OffText, s.button.label!.text);
        f.Click(s);
        Assert.Equal(!before, s.isOn);
        // Loading from the folder again shows that the click itself saved the setting, not just
        // changed it in memory.
        Assert.Equal(!before, setting.Of(PlayerSettings.Load(f.DataDir)));
        Assert.Equal(!before ? SettingsSwitch.OnText : SettingsSwitch.OffText, s.button.label!.text);
        Assert.Contains(f.Events, e => e.Name == "setting");
    }

    [Fact]
    public void The_switches_act_at_once_and_a_key_that_flips_one_shows_on_it()
    {
        using var f = Open();
        f.Frame();
        f.Click(Switch(f, "mute"));
        Assert.True(f.Host.Audio.Muted);
        Assert.True(PlayerSettings.current.mute);
        Assert.Equal(GameTexts.Get(GameTexts.SoundOff), ScreenOverlay.Saying);
        Assert.True(f.Host.Objects.Single(o => o.Name == "MuteIcon").ActiveInHierarchy);
        f.Click(Switch(f, "fullscreen"));
        Assert.True(f.Host.Display.Fullscreen);
        Assert.Equal(GameTexts.Get(GameTexts.Fullscreen), ScreenOverlay.Saying);

        // This changes the setting without touching the switch, so the label can only be right
        // afterwards if the switch follows the setting and not just its own clicks.
        PlayerControls.Set(f.Host, PlayerSettings.MuteSwitch, false); // the M key, say
        f.Frame();
        Assert.Equal(SettingsSwitch.OffText, Switch(f, "mute").button.label!.text);
        Assert.False(f.Host.Objects.Single(o => o.Name == "MuteIcon").ActiveInHierarchy);
    }

    [Fact]
    public void The_volume_sliders_show_their_value_in_per_cent()
    {
        // Only the music volume is set: 0.25 shows as 25%, and the untouched effects volume shows
        // as 100%.
        using var f = new StoreFixture(s => s.BackgroundVolume = 0.25f).Open(SceneNames.Settings);
        f.Frame();
        Assert.Equal("25%", f.Host.Objects.Single(o => o.Name == "MusicPercent").GetComponent<Text>()!.text);
        Assert.Equal("100%", f.Host.Objects.Single(o => o.Name == "EffectsPercent").GetComponent<Text>()!.text);
    }
}

public class ReducedMotionTests
{
    [Fact]
    public void Without_screen_shake_the_camera_holds_still_and_the_hurt_avatar_does_not_blink_yet_the_run_plays_the_same()
    {
        // Plays the same 30 frames with the setting on or off; the flag is the only thing the two
        // calls do differently.
        RunLook Run(bool shake)
        {
            using var run = new RunHost(beforeLoad: ProbeLauncher.Install);
            PlayerSettings.current.screenShake = shake;
            run.Avatar.LAUNCH();
            run.Avatar.AddSpeed(run.Avatar.GetMaxSpeed());
            var cam = run.Host.FindComponent<Camera2D>()!;
            // The shake is asked for in both runs, so a still camera is due to the setting and not
            // to a missing cause.
            cam.Shake(1f, 0.5f, 1f);
            var moved = false;
            var hidden = false;
            var sr = run.Avatar.GetSpriteRenderer();
            ((ProbeLauncher)run.Avatar).Touch(ProbeEnemy.Make(run.Host, 1));
            for (var i = 0; i < 30; i++)
            {
                run.Frame();
                // The flags only ever go from false to true, so a single frame off centre or with
                // alpha 0 is enough to count.
                moved |= cam.transform.Position.X != 0 || cam.transform.Position.Y != 0;
                hidden |= sr.color.a == 0;
            }
            // One more number is drawn after the frames. Had one run drawn more often than the
            // other, its sequence would have moved on and this number would almost surely differ.
            return new RunLook(moved, hidden, GameRandom.Range(0, 1_000_000));
        }

        var still = Run(false);
        var shaken = Run(true);
        Assert.False(still.Moved);
        Assert.False(still.Blinked);
        Assert.True(shaken.Moved);
        Assert.True(shaken.Blinked);
        Assert.Equal(shaken.NextDraw, still.NextDraw); // the same random numbers were drawn
    }

    private readonly record struct RunLook(bool Moved, bool Blinked, int NextDraw);
}

public sealed class SessionSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-session-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Writes the key script over the one from the session before and starts on the same folder, so
    /// only what the game itself saved passes from one session to the next.
    /// </summary>
    private Shell.GameSession Start(string script, string trace)
    {
        File.WriteAllText(Path.Combine(dir, "keys.txt"), script);
        return Shell.GameSession.Start(new Shell.RunOptions
        {
            Headless = true, DataDir = dir, Seed = 1, Script = Path.Combine(dir, "keys.txt"), Trace = Path.Combine(dir, trace), AttractAfter = 0,
        }, null, null, false, null);
    }

    [Fact]
    public void M_is_kept_for_the_next_start_and_the_trace_opens_with_the_settings_in_force()
    {
        using (var first = Start("5 key M\n", "first.jsonl"))
        {
            // Ten steps carry the session past the key press that the script puts at 5.
            for (var i = 0; i < 10; i++) first.Step(1f / 60);
            Assert.True(first.Host.Audio.Muted);
        }
        // Read once the first session is disposed, so this is what the next start will find. The
        // match includes the space after the colon, so it depends on how the JSON is laid out.
        Assert.Contains("\"mute\": true", File.ReadAllText(Path.Combine(dir, PlayerSettings.FileName)));

        using (var second = Start("", "second.jsonl"))
        {
            second.Step(1f / 60);
            Assert.True(second.Host.Audio.Muted);
        }
        // The second script is empty, so a mute of true in the trace's first line can only have
        // come from the settings file.
        var runLine = System.Text.Json.Nodes.JsonNode.Parse(File.ReadLines(Path.Combine(dir, "second.jsonl")).First())!;
        Assert.Equal("run", (string?)runLine["event"]);
        Assert.True((bool)runLine["settings"]!["mute"]!);
        Assert.True((bool)runLine["settings"]!["pauseWhenUnfocused"]!);
        Assert.Equal(PlayerSettings.Members.Select(m => m.Key), runLine["settings"]!.AsObject().Select(p => p.Key));
        Assert.True((bool)runLine["settings"]!["ghost"]!);
    }
}
