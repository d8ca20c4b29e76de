using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Storage;

namespace Crowbot.Game.Player;

/// <summary>
/// Helps a peck or a slam find its mark: as the attack starts, the robot turns to the nearest living enemy inside
/// a short cone in front of it and, if that enemy stands just out of reach, takes a quick step in, so the blow
/// lands where the player meant it. The settings' aim assist turns it off (so does <see cref="followSettings"/>
/// false with <see cref="on"/> false, for a scripted player who must aim for itself).
/// </summary>
public sealed class AimAssist : Behaviour
{
    /// <summary>Half the cone's angle, degrees, and how far it looks, metres.</summary>
    public float coneDegrees = 50f;
    public float range = 5f;

    /// <summary>Where a step in stops (centre to centre): inside the blow's reach with room to spare.</summary>
    public float reach = 1.8f;

    /// <summary>How fast the step in goes (metres a second); it is over before the blow lands.</summary>
    public float lungeSpeed = 8f;

    /// <summary>Layers of the enemies it turns to.</summary>
    public int layerMask;

    /// <summary>Follow the player's setting; when false, <see cref="on"/> alone decides.</summary>
    public bool followSettings = true;
    public bool on = true;

    [NonSerialized] private ThirdPersonCharacter? _character;
    [NonSerialized] private Collider[] _near = new Collider[32];

    /// <summary>The enemy the last aim turned to (null when there was none or the assist is off).</summary>
    public AIDamage? lastTarget { get; private set; }

    public bool active => followSettings ? Settings.Current?.AimAssist ?? on : on;

    protected override void Awake()
    {
        _character = GetComponent<ThirdPersonCharacter>();
    }

    /// <summary>Turns to the best target in the cone and steps in if it is out of reach; bound before each attack.</summary>
    public void Aim()
    {
        lastTarget = null;
        if (!active || !isActiveAndEnabled) return;
        Vector3 me = transform.position;
        Vector3 forward = transform.forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        float cosCone = MathF.Cos(coneDegrees * Mathf.Deg2Rad);

        int count = Physics.OverlapSphereNonAlloc(me, range, _near, layerMask);
        AIDamage? best = null;
        float bestScore = float.MaxValue;
        Vector3 bestFlat = default;
        for (int i = 0; i < count; i++)
        {
            Collider c = _near[i];
            _near[i] = null!;
            if (!Alive(c)) continue;
            AIDamage? enemy = c.gameObject.GetComponent<AIDamage>();
            if (enemy is null || enemy.isDead || enemy.type == AIType.TrafficCars) continue;
            Vector3 flat = enemy.transform.position - me;
            flat.Y = 0f;
            float d = flat.Length();
            if (d < 1e-3f || d > range) continue;
            float cos = Vector3.Dot(flat / d, forward);
            if (cos < cosCone) continue;
            // Nearest first, with a little weight on being straight ahead.
            float score = d * (2f - cos);
            if (score < bestScore)
            {
                bestScore = score;
                best = enemy;
                bestFlat = flat;
            }
        }
        if (best is null) return;
        lastTarget = best;
        float distance = bestFlat.Length();
        Vector3 dir = bestFlat / distance;
        transform.rotation = Rotation.Euler(0f, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg, 0f);
        float step = distance - reach;
        if (step > 0.05f && _character is not null && lungeSpeed > 0f) _character.Lunge(dir * lungeSpeed, step / lungeSpeed);
    }
}
