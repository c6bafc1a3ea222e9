using Skyshaft.Platform;

namespace Skyshaft.Avatar;

/// <summary>
/// Spawns the afterimages of a wall jump. A burst of 20 comes out one every second frame: the
/// interval is far shorter than a frame, so one frame counts the timer below zero and the next
/// spawns. Runs while the game is frozen too (then the timer waits, since no time passes).
/// </summary>
public sealed class TrailRenderer : Component
{
    public const float Interval = 0.00001f;
    public const short BurstSize = 20;

    /// <summary>Resource path of the afterimage; set in the scene.</summary>
    public string trailInstance = "";
    private float trailTimer;
    private float maxTrailTimer;
    private short remainingTrailInstances;
    private short maxTrailInstances;

    internal short Remaining => remainingTrailInstances;

    protected override void Start()
    {
        trailTimer = 0;
        maxTrailTimer = Interval;
        remainingTrailInstances = 0;
        maxTrailInstances = BurstSize;
    }

    protected override void Update()
    {
        if (remainingTrailInstances <= 0) return;
        if (trailTimer <= 0)
        {
            remainingTrailInstances--;
            trailTimer = maxTrailTimer;
            // A child of the spawner, not of the avatar: each afterimage stays where it was made.
            Instantiate(trailInstance, transform, worldPositionStays: true);
        }
        else
        {
            trailTimer -= Time.deltaTime;
        }
    }

    /// <summary>Begins a burst; one already running starts over at 20.</summary>
    public void StartTrails()
    {
        trailTimer = maxTrailTimer;
        remainingTrailInstances = maxTrailInstances;
    }
}
