namespace Skyshaft.Enemies;

/// <summary>A Puke's laser: switched on only while the Puke fires; it hurts on contact and cannot be hurt.</summary>
public sealed class Blast : Enemy
{
    public const string KillText = "Blasted by a Puke";

    protected override void Start()
    {
        base.Start();
        damage = 1;
        killReason = KillText;
    }

    protected override void Update() { }

    public override void Damage() { }
}
