namespace Crowbot.Platform.Core;

/// <summary>The running world's clock. Pausing is <c>timeScale = 0</c>: game time stops, real time goes on.</summary>
public static class Time
{
    private static TimeState C => World.Current.Clock;

    /// <summary>Game time in seconds since the world started.</summary>
    public static float time => C.inFixedTimeStep ? C.fixedTime : C.time;

    /// <summary>Game seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => C.inFixedTimeStep ? C.fixedDeltaTime * C.timeScale : C.deltaTime;

    public static float unscaledTime => C.unscaledTime;

    public static float unscaledDeltaTime => C.unscaledDeltaTime;

    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;

    public static float fixedTime => C.fixedTime;

    public static bool inFixedTimeStep => C.inFixedTimeStep;

    public static int frameCount => C.frameCount;

    public static float fixedDeltaTime
    {
        get => C.fixedDeltaTime;
        set => C.fixedDeltaTime = value > 0.0001f && float.IsFinite(value) ? value : C.fixedDeltaTime;
    }

    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = float.IsFinite(value) && value >= 0f ? value : C.timeScale;
    }
}
