using System.Text.Json;
using Skyshaft.Platform;

namespace Skyshaft.Data;

/// <summary>
/// One member of the settings file, as <see cref="PlayerSettings.Members"/> lists them in file
/// order: its key, its default and the field that holds it. The table drives the defaults, reading
/// and writing the file, and the trace's settings; its switches are the Settings screen's rows.
/// Reading forgives: a member the file lacks, or holds a value of the wrong kind in, is its default alone.
/// </summary>
public abstract class PlayerSetting
{
    private protected PlayerSetting(string key) => Key = key;

    /// <summary>The member's name in the file and in the trace.</summary>
    public string Key { get; }

    public abstract void SetDefault(PlayerSettings settings);

    public abstract void Read(JsonElement file, PlayerSettings settings);

    public abstract void Write(Utf8JsonWriter json, PlayerSettings settings);

    /// <summary>The value as the trace shows it.</summary>
    public abstract object? Value(PlayerSettings settings);

    /// <summary>A whole number the game learns rather than the player sets (the window's size and place); null until known.</summary>
    public static PlayerSetting Number(string key, FieldOf<PlayerSettings, int?> field) => new NumberSetting(key, field);

    private sealed class NumberSetting(string key, FieldOf<PlayerSettings, int?> field) : PlayerSetting(key)
    {
        public override void SetDefault(PlayerSettings settings) => field(settings) = null;

        public override void Read(JsonElement file, PlayerSettings settings) =>
            field(settings) = file.TryGetProperty(Key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

        public override void Write(Utf8JsonWriter json, PlayerSettings settings)
        {
            if (field(settings) is { } v) json.WriteNumber(Key, v);
            else json.WriteNull(Key);
        }

        public override object? Value(PlayerSettings settings) => field(settings);
    }
}

/// <summary>
/// A setting the player turns on and off: a row of the Settings screen with its label. Some live in
/// the host too (the window's fullscreen, the mixer's mute, which the command line may have set for
/// this start): the row shows the host's state, and a flip sets both and says so on screen.
/// </summary>
public sealed class SettingSwitch : PlayerSetting
{
    private readonly FieldOf<PlayerSettings, bool> field;

    public SettingSwitch(string key, bool defaultValue, FieldOf<PlayerSettings, bool> field) : base(key)
    {
        Default = defaultValue;
        this.field = field;
    }

    public bool Default { get; }

    /// <summary>The key of the row's label in texts.json: "switch" and the setting's key ("switchGhost").</summary>
    public string LabelKey => "switch" + char.ToUpperInvariant(Key[0]) + Key[1..];

    /// <summary>The host's own state of the setting, for one that lives there too; null: the setting alone holds it.</summary>
    public Func<GameHost, bool>? HostState { get; init; }

    /// <summary>Sets the host's own state.</summary>
    public Action<GameHost, bool>? ApplyToHost { get; init; }

    /// <summary>What is said on screen as it turns on and off (keys of <see cref="GameTexts"/>); null says nothing.</summary>
    public (string On, string Off)? Says { get; init; }

    public ref bool Of(PlayerSettings settings) => ref field(settings);

    /// <summary>On or off as the player sees it now.</summary>
    public bool IsOn(GameHost host, PlayerSettings settings) => HostState is { } state ? state(host) : field(settings);

    public override void SetDefault(PlayerSettings settings) => field(settings) = Default;

    public override void Read(JsonElement file, PlayerSettings settings) =>
        field(settings) = file.TryGetProperty(Key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : Default;

    public override void Write(Utf8JsonWriter json, PlayerSettings settings) => json.WriteBoolean(Key, field(settings));

    public override object? Value(PlayerSettings settings) => field(settings);
}
