using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Store;

/// <summary>The store's way back to the run. It saves nothing: every purchase and equip has saved already.</summary>
public sealed class StoreManager : Component
{
    public void LoadLaunch() => Host.LoadScene(SceneNames.Main);
}
