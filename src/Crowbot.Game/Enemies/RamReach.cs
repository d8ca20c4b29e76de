using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Lets an enemy car ram whatever the player is in. The melee brain strikes within a distance measured centre to
/// centre, but a car's bumper meets a tank's much further out than a rooster's chest: with one fixed range a car
/// could never come close enough to strike a tank and pushed it down the street instead. Each frame this sets the
/// brain's strike range to where the car's bumper (with the lunge of a ram) reaches the near side of the target's
/// solid body.
/// </summary>
public class RamReach : Behaviour
{
    /// <summary>From the car's centre to where a ram lands: the nose and the lunge.</summary>
    public float bumperReach = 3.4f;

    public GenericAI? brain;

    [NonSerialized] private Transform? _measured;
    [NonSerialized] private Collider? _body;

    protected override void Awake()
    {
        brain ??= GetComponent<GenericAI>();
    }

    protected override void Update()
    {
        if (brain is null || !Alive(brain)) return;
        Transform? target = brain.target;
        if (target is null || !Alive(target)) return;
        if (!ReferenceEquals(target, _measured))
        {
            _measured = target;
            _body = SolidBody(target);
        }
        Vector3 me = transform.position;
        float depth = 0f;
        if (_body is not null && Alive(_body) && _body.enabled)
        {
            // How far the target's body reaches out from its centre towards this car, on the ground plane.
            Vector3 near = _body.ClosestPoint(me);
            float toCentre = Flat(me, target.position);
            float toSurface = Flat(me, near);
            depth = MathF.Max(0f, toCentre - toSurface);
        }
        brain.distanceToAttack = bumperReach + depth;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The first solid collider on the target's own object, or null when it has none.</summary>
    private Collider? SolidBody(Transform target)
    {
        // A kept list: the target changes in play (the first sight of the player, a change of form).
        List<Collider> colliders = _colliders;
        target.gameObject.GetComponents(colliders);
        Collider? solid = null;
        for (int i = 0; i < colliders.Count && solid is null; i++)
        {
            if (!colliders[i].isTrigger) solid = colliders[i];
        }
        colliders.Clear();
        return solid;
    }

    [NonSerialized] private readonly List<Collider> _colliders = new(4);
}
