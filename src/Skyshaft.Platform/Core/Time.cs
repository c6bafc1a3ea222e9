namespace Skyshaft.Platform;

/// <summary>The frame clock of the current host. Frame steps read it; only the host advances it.</summary>
public static class Time
{
    /// <summary>The longest real frame the game will simulate; longer stalls are clamped to it.</summary>
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Seconds of this frame, scaled by <see cref="timeScale"/>.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Seconds of this frame, clamped to <see cref="MaxFrameTime"/>, ignoring the time scale.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public static float time => (float)timeExact;

    /// <summary>Scaled seconds since start, summed in double precision so waits do not drift.</summary>
    public static double timeExact { get; private set; }

    /// <summary>Real (clamped) seconds since the host started.</summary>
    public static float unscaledTime => (float)unscaledTimeExact;

    public static double unscaledTimeExact { get; private set; }

    /// <summary>0 freezes scaled time and physics; 1 is normal speed.</summary>
    public static float timeScale { get; set; } = 1f;

    /// <summary>The frame rate the backend paces to.</summary>
    public static int targetFrameRate { get; set; } = 60;

    public static int frameCount { get; private set; }

    /// <summary>The clock as it stands, for <see cref="EngineClassState"/>.</summary>
    internal static (float Delta, float UnscaledDelta, double Time, double UnscaledTime, float Scale, int TargetFrameRate, int Frame) Keep() =>
        (deltaTime, unscaledDeltaTime, timeExact, unscaledTimeExact, timeScale, targetFrameRate, frameCount);

    internal static void Restore((float Delta, float UnscaledDelta, double Time, double UnscaledTime, float Scale, int TargetFrameRate, int Frame) kept) =>
        (deltaTime, unscaledDeltaTime, timeExact, unscaledTimeExact, timeScale, targetFrameRate, frameCount) = kept;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        timeExact = unscaledTimeExact = 0;
        timeScale = 1f;
        targetFrameRate = 60;
        frameCount = 0;
    }

    internal static void Advance(float realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0; // NaN and negatives from a bad clock count as nothing
        unscaledDeltaTime = MathF.Min(realDelta, MaxFrameTime);
        deltaTime = unscaledDeltaTime * MathF.Max(timeScale, 0f);
        timeExact += deltaTime;
        unscaledTimeExact += unscaledDeltaTime;
        frameCount++;
    }
}
