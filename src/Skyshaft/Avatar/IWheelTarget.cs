namespace Skyshaft.Avatar;

/// <summary>
/// What the wheel and its hook tell the things they take hold of (a ring, an enemy, a Squirm's
/// tail), so the avatar names none of their kinds.
/// </summary>
public interface IWheelTarget
{
    /// <summary>The wheel or the hook has taken hold of it.</summary>
    void Hooked();

    /// <summary>The wheel launched the avatar from it and let go; only a ring minds.</summary>
    void Done() { }
}
