using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// Flies its object straight ahead at <see cref="Speed"/>, optionally dropping under gravity. What happens on a
/// hit is up to the damage component on the same object; a bullet alone just flies until its lifetime ends.
/// A capsule trigger along its flight (direction Z) is stretched back over one physics step's travel, so even a
/// fast round cannot slip past a target between two steps.
/// </summary>
public class Bullet : Behaviour
{
    /// <summary>Metres per second along the object's forward axis at launch.</summary>
    public float Speed = 150f;

    /// <summary>Share of gravity that bends the path down (0 for a laser-straight round).</summary>
    public float Gravity;

    [NonSerialized] private System.Numerics.Vector3 _velocity;
    [NonSerialized] private TriggerStreak _streak;
    [NonSerialized] private float _travelled;

    public System.Numerics.Vector3 velocity => _velocity;

    protected override void OnEnable()
    {
        // Pooled rounds are re-aimed before they are switched on, so the launch direction is read here.
        _velocity = transform.forward * Speed;
        _travelled = 0f;
        _streak.Reset(gameObject, Speed);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!(dt > 0f)) return;
        if (Gravity != 0f)
        {
            _velocity += Physics.Physics.gravity * (Gravity * dt);
            if (_velocity.LengthSquared() > 1e-8f) transform.rotation = Rotation.LookRotation(_velocity);
        }
        transform.position += _velocity * dt;
        _travelled += _velocity.Length() * dt;
        _streak.Grow(_travelled);
    }
}
