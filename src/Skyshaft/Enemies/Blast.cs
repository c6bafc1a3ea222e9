using Skyshaft.Data;

namespace Skyshaft.Enemies;

/// <summary>A Puke's laser: switched on only while the Puke fires; it hurts on contact and cannot be hurt.</summary>
public sealed class Blast : Enemy
{
    public static string KillText => GameTexts.Get(GameTexts.BlastKill);

    protected override void Start()
    {
        base.Start();
        damage = 1;
        killReason = KillText;
    }

    protected override void Update() { }

    public override void Damage() { }
}
