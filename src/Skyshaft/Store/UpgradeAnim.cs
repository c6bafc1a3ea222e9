using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Store;

/// <summary>A small decoration of the store that plays its animation ("Anim") now and then.</summary>
public sealed class UpgradeAnim : Component
{
    public const string AnimParameter = "Anim";
    /// <summary>Seconds before the first play, then between plays.</summary>
    public const float FirstMin = 5f, FirstMax = 30f, NextMin = 1f, NextMax = 30f;

    public Animator animator = null!;
    public float animationTimer;

    protected override void Start() => animationTimer = LooksRandom.Range(FirstMin, FirstMax);

    protected override void Update()
    {
        if (animationTimer > 0)
        {
            animationTimer -= Time.deltaTime;
            animator.SetBool(AnimParameter, false);
            return;
        }
        animationTimer = LooksRandom.Range(NextMin, NextMax);
        animator.SetBool(AnimParameter, true);
    }
}
