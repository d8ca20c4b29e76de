using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Player;

/// <summary>
/// Sweeps a driven vehicle's body between physics steps while it goes fast, so that flat out (more than a metre and a
/// half a step with the nitro) it meets a bollard, a rail or the edge wall face on instead of ending a step inside it
/// and being squeezed out the far side. Below the speed it is tested where each step leaves it, as everything else is:
/// a swept body keeps extra contacts that the physics engine's stores would otherwise grow for in a slow brawl.
/// </summary>
public sealed class SweepWhenFast : Behaviour
{
    public Rigidbody? body;

    /// <summary>Metres per second above which the body is swept, and below which (less a margin) it is not.</summary>
    public float fast = 22f;
    public float margin = 4f;

    protected override void FixedUpdate()
    {
        Rigidbody? rb = body;
        if (rb is null || !Alive(rb)) return;
        float speed = rb.velocity.Length();
        bool swept = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        if (!swept && speed > fast) rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        else if (swept && speed < fast - margin) rb.collisionDetectionMode = CollisionDetectionMode.Discrete;
    }
}
