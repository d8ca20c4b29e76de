using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// A rocket: leaves the tube at <see cref="StartSpeed"/>, speeds up to <see cref="MaxSpeed"/>, and, given a
/// <see cref="target"/> (a seeking launcher hands one over), turns toward it at <see cref="TurnRate"/>. A
/// <see cref="SmokeTrail"/> on the same object draws the smoke behind it. A capsule trigger along its flight is
/// stretched for the top speed, as a <see cref="Bullet"/>'s is.
/// </summary>
public class Rocket : Behaviour
{
    public float StartSpeed = 25f;
    public float Acceleration = 80f;
    public float MaxSpeed = 90f;

    /// <summary>Degrees per second it can turn toward its target.</summary>
    public float TurnRate = 120f;

    /// <summary>Where it homes; null flies straight.</summary>
    public Transform? target;

    /// <summary>Aim this far above the target's origin (its middle rather than its feet).</summary>
    public float TargetHeight = 1f;

    [NonSerialized] private float _speed;
    [NonSerialized] private TriggerStreak _streak;
    [NonSerialized] private float _travelled;

    public float speed => _speed;

    protected override void OnEnable()
    {
        _speed = StartSpeed;
        _travelled = 0f;
        _streak.Reset(gameObject, MathF.Max(StartSpeed, MaxSpeed));
    }

    protected override void OnDisable() => target = null;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!(dt > 0f)) return;
        _speed = MathF.Min(MaxSpeed, _speed + Acceleration * dt);
        Transform? t = target;
        if (Alive(t) && t!.gameObject.activeInHierarchy && TurnRate > 0f)
        {
            Vector3 to = t.position + new Vector3(0f, TargetHeight, 0f) - transform.position;
            if (to.LengthSquared() > 1e-6f)
            {
                Quaternion want = Rotation.LookRotation(to);
                transform.rotation = Rotation.RotateTowards(transform.rotation, want, TurnRate * dt);
            }
        }
        transform.position += transform.forward * (_speed * dt);
        _travelled += _speed * dt;
        _streak.Grow(_travelled);
    }
}
