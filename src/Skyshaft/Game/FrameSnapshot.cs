using System.Numerics;

namespace Skyshaft.Game;

/// <summary>What the trace records of the game each frame.</summary>
public readonly record struct FrameSnapshot(
    bool HasAvatar, bool Launched, bool Done, float Height, float Speed, float Fuel, float Health,
    Vector2 Position, string WheelState, int LiveEnemies);
