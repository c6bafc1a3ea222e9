using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Run;

/// <summary>The start hint: it bobs where the scene put it and goes once the climb has begun.</summary>
public sealed class TapHereText : Component
{
    /// <summary>World units up and down from where it stands.</summary>
    public const float BobHeight = 0.125f;
    /// <summary>Seconds of game time per radian of the bob.</summary>
    public const float BobPace = 1.2f;

    public Launcher? launcher;
    public Vector3 startPos;
    public float yAdditive;

    protected override void Start()
    {
        startPos = transform.Position;
        yAdditive = 0;
    }

    protected override void Update()
    {
        yAdditive = MathF.Sin(Time.time / BobPace) * BobHeight;
        transform.Position = startPos + new Vector3(0, yAdditive, 0);
        if (launcher == null) launcher = FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        else if (launcher.GetLaunched()) Destroy(gameObject);
    }
}
