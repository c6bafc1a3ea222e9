namespace Skyshaft.Platform;

/// <summary>
/// Replaces the current scene with a registered one, at the end of the frame that asks. The scene's
/// objects are destroyed but for those kept across loads; objects of reusable prefabs at the root
/// (an effect still playing) are put away instead, and spares at the root wait for the next scene,
/// while spares under the scene's objects go with them.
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
            if (go.SurvivesSceneLoad || go.IsSpare || go.Transform.Parent != null || go.IsDestroyed) continue;
            if (!go.IsDestroying && prefabs.IsReusable(go)) prefabs.Recycle(go);
            else ObjectRegistry.MarkDestroying(go);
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
