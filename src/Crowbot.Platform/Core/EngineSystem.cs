namespace Crowbot.Platform.Core;

/// <summary>
/// A subsystem of the world (physics, animation, audio, rendering, input) that takes part in the frame at fixed
/// points. Systems are created on first use through <see cref="World.GetSystem{T}"/> and live as long as their world.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Order among systems at the same point of the frame; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, before the fixed steps (input is read here).</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>One fixed step, before the components' FixedUpdate (physics steps and sends contacts here).</summary>
    protected internal virtual void FixedStep(float dt) { }

    protected internal virtual void AfterUpdate() { }

    /// <summary>After routines and scheduled calls: animation runs here.</summary>
    protected internal virtual void AfterRoutines() { }

    protected internal virtual void AfterLateUpdate() { }

    /// <summary>The render point of the frame (only the desktop host draws).</summary>
    protected internal virtual void Render() { }

    protected internal virtual void EndFrame() { }

    /// <summary>The running scene is about to be replaced: drop everything that belongs to it.</summary>
    protected internal virtual void OnSceneUnloading() { }

    protected internal virtual void OnWorldDisposed() { }
}
