namespace Skyshaft.Platform;

/// <summary>The frame clock of the current host. Frame steps read it; only the host advances it.</summary>
public static class Time
{
    /// <summary>The longest real frame the game will simulate; longer stalls are clamped to it.</summary>
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>The clock's readings, one set for the host in charge.</summary>
    private sealed class Clock
    {
        public float Delta;
        public float UnscaledDelta;
        public double Time;
        public double UnscaledTime;
        public float Scale = 1f;
        public int TargetFrameRate = 60;
        public int Frame;
    }

    private static readonly ClassWide<Clock> clock = new(static () => new Clock());

    /// <summary>Seconds of this frame, scaled by <see cref="timeScale"/>.</summary>
    public static float deltaTime => clock.Value.Delta;

    /// <summary>Seconds of this frame, clamped to <see cref="MaxFrameTime"/>, ignoring the time scale.</summary>
    public static float unscaledDeltaTime => clock.Value.UnscaledDelta;

    /// <summary>Scaled seconds since the host started.</summary>
    public static float time => (float)timeExact;

    /// <summary>Scaled seconds since start, summed in double precision so waits do not drift.</summary>
    public static double timeExact => clock.Value.Time;

    /// <summary>Real (clamped) seconds since the host started.</summary>
    public static float unscaledTime => (float)unscaledTimeExact;

    public static double unscaledTimeExact => clock.Value.UnscaledTime;

    /// <summary>0 freezes scaled time and physics; 1 is normal speed.</summary>
    public static float timeScale
    {
        get => clock.Value.Scale;
        set => clock.Value.Scale = value;
    }

    /// <summary>The frame rate the backend paces to.</summary>
    public static int targetFrameRate
    {
        get => clock.Value.TargetFrameRate;
        set => clock.Value.TargetFrameRate = value;
    }

    public static int frameCount => clock.Value.Frame;

    internal static void Advance(float realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0; // NaN and negatives from a bad clock count as nothing
        var c = clock.Value;
        c.UnscaledDelta = MathF.Min(realDelta, MaxFrameTime);
        c.Delta = c.UnscaledDelta * MathF.Max(c.Scale, 0f);
        c.Time += c.Delta;
        c.UnscaledTime += c.UnscaledDelta;
        c.Frame++;
    }
}
