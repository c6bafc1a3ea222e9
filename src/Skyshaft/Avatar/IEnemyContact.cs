namespace Skyshaft.Avatar;

/// <summary>What the avatar asks of an enemy whose trigger it touches.</summary>
public interface IEnemyContact
{
    /// <summary>Health the avatar loses on contact; 0 hurts nothing.</summary>
    short getDamage();

    /// <summary>The cause of death shown when this enemy's hit ends the run.</summary>
    string getKillReason();
}
