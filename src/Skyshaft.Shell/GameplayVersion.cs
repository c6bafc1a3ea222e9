namespace Skyshaft.Shell;

/// <summary>
/// The version of the game's play: what a seed and an input give, frame for frame. It goes up by
/// one with every change that moves play (a rule, a timing, a tuning number, the physics), and
/// with it the golden traces under tests/Skyshaft.Tests/Golden are made again, in a commit of
/// their own that says what moved and why. Every other change leaves play, and them, as they are.
/// </summary>
internal static class GameplayVersion
{
    public const int Current = 13;
}
