using System.Numerics;

namespace Skyshaft.Data;

/// <summary>One look at the run, taken ten times a second from the launch on.</summary>
/// <param name="Position">Where the avatar was in the world (x, y) and the height it had reached (z).</param>
/// <param name="Speed">The climbing speed.</param>
/// <param name="Fuel">The share of the tank left, 0 to 1.</param>
/// <param name="Health">The share of health left, 0 to 1.</param>
public readonly record struct RunSample(Vector3 Position, float Speed, float Fuel, float Health);

/// <summary>
/// What a run did, as the results chart and the ghost of the next runs need it: a sample every
/// <see cref="SampleSeconds"/> since the launch, and the heights where the avatar was hit and where
/// it killed. The lists are sized for a long run up front so that recording makes no garbage.
/// </summary>
public sealed class RunTrack
{
    public const float SampleSeconds = 0.1f;
    /// <summary>Ten minutes of samples before a list has to grow.</summary>
    private const int ExpectedSamples = 6000;
    private const int ExpectedMarks = 256;

    public List<RunSample> Samples { get; } = new(ExpectedSamples);
    public List<float> Hits { get; } = new(ExpectedMarks);
    public List<float> Kills { get; } = new(ExpectedMarks);

    /// <summary>The highest speed of the run, the chart's top.</summary>
    public float TopSpeed { get; private set; }

    /// <summary>Empties the track for a new run, keeping its storage.</summary>
    public void Clear()
    {
        Samples.Clear();
        Hits.Clear();
        Kills.Clear();
        TopSpeed = 0;
    }

    public void Add(in RunSample sample)
    {
        Samples.Add(sample);
        if (sample.Speed > TopSpeed) TopSpeed = sample.Speed;
    }

    /// <summary>The ghost's path: the sampled positions with the height as z.</summary>
    public List<Vector3> Path()
    {
        var path = new List<Vector3>(Samples.Count);
        foreach (var s in Samples) path.Add(s.Position);
        return path;
    }

    /// <summary>The last sample at or below <paramref name="height"/> (the first one if none is).</summary>
    public RunSample At(float height)
    {
        int lo = 0, hi = Samples.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Samples[mid].Position.Z <= height) lo = mid;
            else hi = mid - 1;
        }
        return Samples[lo];
    }

    /// <summary>
    /// Where a path recorded at <see cref="SampleSeconds"/> was <paramref name="seconds"/> after its
    /// launch, in a straight line between the two samples around it; false past its end.
    /// </summary>
    public static bool Interpolate(IReadOnlyList<Vector3> path, float seconds, out Vector3 at)
    {
        at = default;
        if (path.Count == 0 || seconds < 0) return false;
        var f = seconds / SampleSeconds;
        var i = (int)f;
        if (i >= path.Count - 1)
        {
            if (i > path.Count - 1 || f > i) return false;
            at = path[^1];
            return true;
        }
        at = Vector3.Lerp(path[i], path[i + 1], f - i);
        return true;
    }
}
