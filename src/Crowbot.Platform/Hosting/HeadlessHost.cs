using Crowbot.Platform.Core;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// Runs a world without a window: a fixed frame time, a seeded random source, silent audio and no <see cref="Display"/> to change. Every game
/// behaviour is tested here. Exceptions thrown by components fail the run by default.
/// <para>
/// Each host has a world of its own, so hosts run side by side (even on two threads) without touching each other.
/// A new host takes the current world when no host has it yet (so scenes registered and a store set before the
/// host is made are there), else a fresh one that knows the same scenes. Making a host, and each call that runs its world, makes its world
/// the current one for the code that follows in this flow of control; inside its frames its world is current
/// whatever else runs.
/// </para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f, int seed = 1, bool failOnException = true)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        FrameTime = frameTime;
        World = World.ForNewHost(this);
        World.FailOnException = failOnException;
        World.Current = World;
        Core.Random.InitState(seed);
        Application.LinkOpener = uri => OpenedLinks.Add(uri);
        // No window here: display changes are only remembered.
        Display.Attach(null);
    }

    public World World { get; }

    public float FrameTime { get; set; }

    /// <summary>Links the game asked to open (never opened for real here).</summary>
    public List<Uri> OpenedLinks { get; } = new();

    public void RunFrames(int frames)
    {
        World.Current = World;
        for (int i = 0; i < frames; i++) World.RunFrame(FrameTime);
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds (tested after each frame) or the real-time budget of simulated seconds runs out.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        World.Current = World;
        using WorldScope scope = World.Enter();
        if (condition()) return true;
        int frames = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            World.RunFrame(FrameTime);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Replaces the running scene by a registered one before the next frame.</summary>
    public void LoadScene(string name)
    {
        World.Current = World;
        World.LoadSceneImmediately(name);
    }

    /// <summary>Builds objects with activation deferred until <paramref name="build"/> returns, as a scene load does.</summary>
    public void Build(Action build)
    {
        World.Current = World;
        using WorldScope scope = World.Enter();
        using (World.BeginBuild()) build();
    }

    public T Build<T>(Func<T> build)
    {
        World.Current = World;
        using WorldScope scope = World.Enter();
        using (World.BeginBuild()) return build();
    }

    public void Dispose() => World.Dispose();
}
