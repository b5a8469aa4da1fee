namespace Vanebow.Engine;

/// <summary>The frame clock. Advanced once per frame by the host; game code only reads it.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame (0 while paused).</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float time { get; private set; }

    public static float unscaledTime { get; private set; }

    public static float realtimeSinceStartup => unscaledTime;

    public static int frameCount { get; private set; }

    /// <summary>Longest frame step; a hitch longer than this is clipped so simulation does not jump.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    private static float s_timeScale = 1f;

    /// <summary>Multiplier of scaled time; 0 pauses every scaled timer, wait and movement.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? 0f : value;
    }

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * s_timeScale;
        unscaledTime += realDelta;
        time += deltaTime;
        frameCount++;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0f;
        frameCount = 0;
        s_timeScale = 1f;
        maximumDeltaTime = 1f / 3f;
    }
}
