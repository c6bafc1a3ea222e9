using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;
using Skyshaft.Scenes;
using Skyshaft.Store;

namespace Skyshaft.Tests;

/// <summary>Mouse input for the next frame; presses and releases last one frame, holding stays.</summary>
public sealed class StorePointer : IInputSource
{
    public readonly InputState Next = new();

    public void Poll(InputState state)
    {
        state.CopyFrom(Next);
        Next.MousePressed = Next.MouseReleased = false;
        Next.KeysPressed.Clear();
    }
}

/// <summary>
/// A headless host with the game installed in its own data folder, the store's scenes, a mouse to
/// press their controls with, and the trace's events and the log's lines collected.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public StoreFixture(Action<SaveData>? prepare = null, Action<GameHost>? beforeInstall = null, string? dataDir = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("skyshaft-store-").FullName;
        Host = new GameHost(new HostOptions { Seed = 1, DataDirectory = DataDir, Input = Pointer });
        beforeInstall?.Invoke(Host);
        SkyshaftGame.Install(Host);
        SaveData.saveData = null; // the record of an earlier test's host
        Host.Scenes.Register(SceneNames.Store, StoreScene.Build);
        Host.Scenes.Register(SceneNames.Settings, SettingsScene.Build);
        Log.Sink = (_, message) => Messages.Add(message);
        Trace.Listener = e => Events.Add(e);
        if (prepare != null)
        {
            // The record as a player would have left it: written to the file, read at the next start.
            var go = Host.CreateObject("SaveData");
            var save = go.AddComponent<SaveData>();
            prepare(save);
            save.Save();
            SaveData.saveData = null;
            Host.Destroy(go);
            Frame();
        }
        Events.Clear();
    }

    public GameHost Host { get; }
    public string DataDir { get; }
    public StorePointer Pointer { get; } = new();
    public List<TraceEvent> Events { get; } = [];
    public List<string> Messages { get; } = [];

    public SaveData Save => SaveData.saveData!;

    /// <summary>Loads a scene and runs its first frame, so every start has happened.</summary>
    public StoreFixture Open(string scene)
    {
        Host.LoadSceneNow(scene);
        Frame();
        return this;
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.Frame(Dt);
    }

    public T Find<T>(Func<T, bool>? where = null, bool includeInactive = false) where T : Component
    {
        foreach (var go in Host.Objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null && c.IsAlive && (where == null || where(c))) return c;
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    public StoreSlider Row(StatName stat) => Find<StoreSlider>(r => r.stat == stat);

    public StoreLauncher Suit(string name) => Find<StoreLauncher>(s => s.launcherName == name);

    public Vector2 CentreOf(string objectName) => Host.Ui.Find(objectName)?.ScreenCenter
        ?? throw new InvalidOperationException($"nothing named {objectName} on screen");

    public void Press(Vector2 at)
    {
        Pointer.Next.MousePosition = at;
        Pointer.Next.MousePressed = true;
        Pointer.Next.MouseHeld = true;
        Frame();
    }

    /// <summary>Keeps the mouse down for that many frames.</summary>
    public void Hold(int frames)
    {
        Pointer.Next.MouseHeld = true;
        Frame(frames);
    }

    public void MoveTo(Vector2 at)
    {
        Pointer.Next.MousePosition = at;
        Pointer.Next.MouseHeld = true;
        Frame();
    }

    public void Release()
    {
        Pointer.Next.MouseHeld = false;
        Pointer.Next.MouseReleased = true;
        Frame();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Click(Component control) => Click(control.GetComponent<RectTransform>()!.ScreenCenter);

    public void Key(string key)
    {
        Pointer.Next.KeysPressed.Add(key);
        Frame();
    }

    /// <summary>The sound effects played since the events were last cleared, by name ("buttonDeny").</summary>
    public List<string> Sounds()
    {
        var names = new List<string>();
        foreach (var e in Events)
        {
            if (e.Name != "sound") continue;
            var path = e.Fields[0].Value as string ?? "";
            if (path.StartsWith("SoundEffects/", StringComparison.Ordinal)) names.Add(path["SoundEffects/".Length..]);
        }
        return names;
    }

    public int Count(string eventName) => Events.Count(e => e.Name == eventName);

    /// <summary>The record as the file holds it now, or null when there is no file.</summary>
    public Skyshaft.Data.SaveDataSerialized? OnDisk() =>
        Host.Files.Exists(SaveData.FileName) ? Skyshaft.Data.SaveDataSerialized.FromBytes(Host.Files.ReadAllBytes(SaveData.FileName)) : null;

    public void Dispose()
    {
        Log.Sink = static (_, _) => { };
        Trace.Listener = null;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
