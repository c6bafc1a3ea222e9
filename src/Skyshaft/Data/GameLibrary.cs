namespace Skyshaft.Data;

/// <summary>The library name the game's save files carry for their classes.</summary>
public static class GameLibrary
{
    public const string Name = "Skyshaft.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
}
