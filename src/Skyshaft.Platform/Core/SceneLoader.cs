namespace Skyshaft.Platform;

/// <summary>
/// Replaces the current scene with a registered one, at the end of the frame that asks. The scene's
/// objects are destroyed but for those kept across loads, the spares of reusable prefabs with them:
/// each scene begins from the objects its build makes, as it does in a new host, so a replay
/// played in a host of its own makes, orders and reuses its objects as the run it recorded did.
/// </summary>
internal sealed class SceneLoader(GameHost host, ObjectRegistry objects, PrefabBuilder prefabs, StartScheduler starts)
{
    private string? requested;

    /// <summary>Name of the scene last loaded.</summary>
    public string Current { get; private set; } = "";

    public void Request(string name)
    {
        host.Scenes.Get(name); // unknown names fail here, where the caller can see them
        requested = name;
    }

    public void LoadNow(string name)
    {
        requested = name;
        Load();
    }

    /// <summary>Loads the scene asked for since the last load, if any.</summary>
    public void LoadRequested()
    {
        // The load is a method of its own: its build's closure would otherwise be made every frame.
        if (requested != null) Load();
    }

    private void Load()
    {
        var name = requested!;
        requested = null;
        var all = objects.All;
        foreach (var go in all)
        {
            if (go.SurvivesSceneLoad || go.Transform.Parent != null || go.IsDestroyed) continue;
            ObjectRegistry.MarkDestroying(go);
        }
        for (var i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroying && !go.SurvivesSceneLoad && go.Transform.Parent == null) objects.DestroyNow(go);
        }
        prefabs.DropDestroyed();
        objects.DropDestroyed();
        Current = name;
        host.Physics.ResetAccumulator();
        host.SceneBuilding?.Invoke(name);
        starts.Build(() =>
        {
            host.Scenes.Get(name)(host);
            return 0;
        });
        if (Trace.Enabled) Trace.Event("scene", Trace.F("name", name));
    }
}
