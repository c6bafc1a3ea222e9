using System.Reflection;
using System.Runtime.Loader;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Shell;

namespace Skyshaft.Tests;

/// <summary>
/// A session starts every class-wide field afresh: after a career has been played in this process,
/// the game installed on a new host holds in each one what it holds in a process that never played.
/// </summary>
public sealed class ClassWideResetTests
{
    [Fact]
    public void A_new_game_after_a_played_career_holds_in_every_class_wide_field_what_it_holds_in_a_fresh_process()
    {
        using var data = new TempFolder();
        var fresh = FreshGame.Load();
        Dictionary<string, string> freshValues;
        try
        {
            freshValues = NewGame([.. fresh.Assemblies], data.Path);
        }
        finally
        {
            fresh.Unload();
        }
        Directory.Delete(data.Path, recursive: true);
        Directory.CreateDirectory(data.Path);

        using (var career = new TempFolder())
        {
            Assert.Equal(0, HeadlessRunner.Run(new RunOptions { Headless = true, DataDir = career.Path, Seed = 5, Autoplay = true, Runs = 2, Frames = 30_000 }));
        }
        using (var career = new TempFolder())
        using (var session = GameSession.Start(new RunOptions { Headless = true, DataDir = career.Path, Seed = 5 }, null, null, false, null))
        {
            // A climb left for the store leaves its track behind as the next run's.
            session.Step(HeadlessRunner.FrameTime);
            session.Host.LoadScene(SceneNames.Store);
            session.Step(HeadlessRunner.FrameTime);
        }
        // What those runs do not reach: the toughness of the Moon's enemies, a session closed on its frozen results, a live
        // reload's line that no start screen showed, a window's own view size, a warning said once.
        Enemies.ObstaclesManager.enemyHealthMult = 4;
        GameFreeze.on = true;
        InstalledGame.ReloadNotice = "data/levels.json: reloaded";
        InstalledGame.ReloadTaken = true;
        Screen.SetSize(540, 1260);
        Log.WarnOnce("class-wide-reset-test", "said once");
        var values = NewGame(ClassWideFields.GameAssemblies, data.Path);

        Assert.Equal(freshValues.Keys.Order(), values.Keys.Order());
        Assert.Contains("Skyshaft.Data.SaveData.saveDataSlot", values.Keys);
        var kept = values.Where(v => freshValues[v.Key] != v.Value).Select(v => $"{v.Key}\n  fresh:  {Clip(freshValues[v.Key])}\n  played: {Clip(v.Value)}").ToList();
        Assert.True(kept.Count == 0, "not started afresh by a new session:\n" + string.Join("\n", kept));
    }

    private static string Clip(string text) => text.Length <= 400 ? text : text[..400] + "…";

    /// <summary>
    /// Installs the game on a new host, as every session starts it, in <paramref name="assemblies"/>
    /// (this process's own or a fresh load), and tells what each class-wide field holds then, before
    /// the first scene is built. Everything goes through reflection, so both copies of the game are
    /// started by the same code.
    /// </summary>
    private static Dictionary<string, string> NewGame(IReadOnlyList<Assembly> assemblies, string dataDir)
    {
        Type TypeIn(Type type) => assemblies.Single(a => a.GetName().Name == type.Assembly.GetName().Name).GetType(type.FullName!, throwOnError: true)!;
        var options = Activator.CreateInstance(TypeIn(typeof(HostOptions)))!;
        options.GetType().GetProperty(nameof(HostOptions.Seed))!.SetValue(options, 2);
        options.GetType().GetProperty(nameof(HostOptions.DataDirectory))!.SetValue(options, dataDir);
        options.GetType().GetProperty(nameof(HostOptions.App))!.SetValue(options, TypeIn(typeof(Product)).GetProperty(nameof(Product.Identity))!.GetValue(null));
        var host = Activator.CreateInstance(TypeIn(typeof(GameHost)), options);
        TypeIn(typeof(SkyshaftGame)).GetMethod(nameof(SkyshaftGame.Install))!.Invoke(null, [host, null]);
        return ClassWideFields.In(assemblies).ToDictionary(ClassWideFields.Name, ClassWideFields.Text);
    }

    /// <summary>The engine, the game and the shell loaded anew, with class-wide fields no session has touched: a fresh process's.</summary>
    private sealed class FreshGame : AssemblyLoadContext
    {
        private FreshGame() : base("fresh game", isCollectible: true) { }

        public static FreshGame Load()
        {
            var context = new FreshGame();
            foreach (var assembly in ClassWideFields.GameAssemblies) context.LoadFromAssemblyPath(assembly.Location);
            return context;
        }

        // The game's own assemblies are loaded here first, so only the libraries they use are asked for: the process's.
        protected override Assembly? Load(AssemblyName name) => null;
    }
}
