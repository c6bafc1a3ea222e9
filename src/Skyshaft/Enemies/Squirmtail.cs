using Skyshaft.Avatar;
using Skyshaft.Platform;

namespace Skyshaft.Enemies;

/// <summary>A Squirm's tail: the one place the wheel hurts it.</summary>
public sealed class Squirmtail : Component, IWheelTarget
{

    public Squirm squirm = null!;

    /// <summary>The wheel struck the tail: the Squirm takes a hit (unless its hit delay runs) and the wheel goes home.</summary>
    public void Hooked()
    {
        squirm.Damage();
        squirm.RetractWheel();
    }
}
