using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Scenes;

/// <summary>
/// Carries the start screen's clouds and plane (its children) down with the walls once the climb
/// begins: the speed / 100 per frame, the walls' step, so they pass by as part of the shaft instead
/// of hanging on the screen. Holds still while the game is frozen; goes once its children are
/// gone or put away, and what was put away waits at the root for the next start screen.
/// </summary>
public sealed class StartScreenDrift : Component
{
    /// <summary>Per-frame scroll is the climbing speed over this, as for the walls.</summary>
    private const float WallFall = 100f;

    private Launcher? launcher;

    protected override void Update()
    {
        if (GameFreeze.on) return;
        launcher ??= FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        var v = launcher?.GetSpeed() ?? 0f;
        if (v != 0) transform.Position -= new Vector3(0, v / WallFall, 0);
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.IsSpare) return;
        }
        while (children.Count > 0) children[^1].SetParent(null);
        Destroy(gameObject);
    }
}
