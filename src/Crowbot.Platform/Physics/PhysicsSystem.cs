using Crowbot.Platform.Core;

namespace Crowbot.Platform.Physics;

/// <summary>
/// The physics of the running scene: one Jitter world, stepped once per fixed step before the components'
/// FixedUpdate. After each step the transforms of moving bodies follow their bodies, triggers are tested, and
/// the trigger and collision callbacks of that step are sent. A scene change throws the whole world away.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    private PhysicsScene? _scene;

    /// <summary>
    /// Steps on Jitter's worker threads. Off by default: single-threaded steps give the same result on every run
    /// and cost less than the thread hand-off for the few hundred bodies a scene has.
    /// </summary>
    public bool multithreaded { get; set; }

    /// <summary>Physics steps taken since the system was created.</summary>
    public long stepCount { get; private set; }

    internal PhysicsScene Scene => _scene ??= new PhysicsScene(this);

    internal static PhysicsSystem ForWorld(World world) => world.GetSystem<PhysicsSystem>();

    protected internal override void FixedStep(float dt)
    {
        if (_scene is null || !(dt > 0f)) return;
        stepCount++;
        _scene.Step(dt, multithreaded);
    }

    protected internal override void OnSceneUnloading() => DropScene();

    protected internal override void OnWorldDisposed() => DropScene();

    private void DropScene()
    {
        _scene?.Dispose();
        _scene = null;
    }
}
