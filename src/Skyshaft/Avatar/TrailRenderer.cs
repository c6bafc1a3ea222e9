using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Avatar;

/// <summary>
/// Spawns the afterimages of a wall jump. A burst of 20 comes out one every second frame: the
/// interval is far shorter than a frame, so one frame counts the timer below zero and the next
/// spawns. Runs while the game is frozen too (then the timer waits, since no time passes), but
/// holds still while the run is paused.
/// Faded afterimages come back here switched off and are used again, so wall jumps make no garbage.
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
    private readonly Stack<TrailInstance> spare = new(BurstSize);

    internal short Remaining => remainingTrailInstances;

    /// <summary>The run's manager, whose pause holds the burst; none in a bare scene.</summary>
    private IRunManager? levelManager;

    protected override void Start()
    {
        levelManager = FindWithTag(Tags.LevelManager)?.GetComponent<IRunManager>();
        trailTimer = 0;
        maxTrailTimer = Interval;
        remainingTrailInstances = 0;
        maxTrailInstances = BurstSize;
    }

    protected override void Update()
    {
        if (remainingTrailInstances <= 0 || levelManager is { paused: true }) return;
        if (trailTimer <= 0)
        {
            remainingTrailInstances--;
            trailTimer = maxTrailTimer;
            if (spare.TryPop(out var reused))
            {
                reused.gameObject.SetActive(true);
                reused.Begin();
            }
            else
            {
                // A child of the spawner, not of the avatar: each afterimage stays where it was made.
                Instantiate(trailInstance, transform, worldPositionStays: true).GetComponent<TrailInstance>()!.spawner = this;
            }
        }
        else
        {
            trailTimer -= Time.deltaTime;
        }
    }

    /// <summary>A faded afterimage, put away until the next burst.</summary>
    internal void Return(TrailInstance instance)
    {
        instance.gameObject.SetActive(false);
        spare.Push(instance);
    }

    /// <summary>Begins a burst; one already running starts over at 20.</summary>
    public void StartTrails()
    {
        trailTimer = maxTrailTimer;
        remainingTrailInstances = maxTrailInstances;
    }
}
