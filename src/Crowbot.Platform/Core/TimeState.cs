namespace Crowbot.Platform.Core;

/// <summary>The world's clock. Real time is what the host measured; game time is real time times the time scale.</summary>
internal sealed class TimeState
{
    public float time;
    public float deltaTime;
    public float unscaledTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float fixedTime;
    public float fixedAccumulator;
    public bool inFixedTimeStep;
    public int frameCount;
    public double realtimeSinceStartup;

    public void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        realtimeSinceStartup += realDelta;
        if (realDelta > World.MaximumDeltaTime) realDelta = World.MaximumDeltaTime;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = realDelta * timeScale;
        time += deltaTime;
        frameCount++;
    }
}
