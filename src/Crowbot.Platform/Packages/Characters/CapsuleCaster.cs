using System.Numerics;
using Crowbot.Platform.Physics;

namespace Crowbot.Platform.Packages.Characters;

/// <summary>
/// Sweeps and overlap tests for an upright capsule given by its foot point, radius and full height. The physics
/// layer offers sphere casts only, so the capsule is swept as a row of spheres along its axis, spaced no further
/// apart than one radius (the waist between two spheres then keeps most of the radius: nothing in a city slips
/// between them). A sphere that already touches a collider at its start does not report it, which is what
/// keeps the character's own capsule out of its own sweeps; and it is why the spheres are swept
/// <see cref="skin"/> thinner than the capsule: a capsule resting exactly on the floor still sees the floor.
/// A sweep distance is therefore how far the thinner spheres may go; the capsule itself touches
/// <see cref="skin"/> earlier.
/// </summary>
internal sealed class CapsuleCaster
{
    private readonly Collider[] _overlaps = new Collider[16];

    public float radius = 0.3f;
    public float height = 1.8f;
    public float skin = 0.02f;
    public int mask = Physics.Physics.DefaultRaycastLayers;

    private float CastRadius => MathF.Max(0.005f, radius - skin);

    private int SphereCount
    {
        get
        {
            float span = MathF.Max(0f, height - 2f * radius);
            if (span <= 1e-4f) return 1;
            return 1 + (int)MathF.Ceiling(span / MathF.Max(radius, 0.05f));
        }
    }

    /// <summary>Height above the foot of sphere <paramref name="i"/> of <paramref name="count"/>.</summary>
    private float SphereHeight(int i, int count)
    {
        if (count <= 1) return MathF.Max(radius, height * 0.5f);
        float span = MathF.Max(0f, height - 2f * radius);
        return radius + span * i / (count - 1);
    }

    /// <summary>The nearest collider the capsule would touch moving along <paramref name="direction"/> (unit).</summary>
    public bool Cast(Vector3 foot, Vector3 direction, float distance, out RaycastHit hit)
    {
        hit = default;
        if (!(distance > 0f)) return false;
        int n = SphereCount;
        Vector3 hitOrigin = default;
        bool found = false;
        // Moving straight up or down, only the leading sphere can touch first.
        int first = 0, last = n - 1;
        if (direction.Y > 0.999f) first = last;
        else if (direction.Y < -0.999f) last = first;
        for (int i = first; i <= last; i++)
        {
            Vector3 origin = foot + new Vector3(0f, SphereHeight(i, n), 0f);
            if (!Physics.Physics.SphereCast(origin, CastRadius, direction, out RaycastHit h, distance, mask, QueryTriggerInteraction.Ignore))
            {
                continue;
            }
            if (!found || h.distance < hit.distance)
            {
                hit = h;
                hitOrigin = origin;
                found = true;
            }
        }
        if (found) hit.normal = TrueNormal(hit, hitOrigin + direction * hit.distance);
        return found;
    }

    /// <summary>
    /// The sweep's own normal drifts when it starts a hair from a surface, and a drifting normal lets a slide
    /// creep into a wall; the closest point of the collider to the sphere's centre gives the exact one.
    /// </summary>
    private static Vector3 TrueNormal(in RaycastHit hit, Vector3 centre)
    {
        if (hit.collider is null) return hit.normal;
        Vector3 away = centre - hit.collider.ClosestPoint(centre);
        float len = away.Length();
        return len > 1e-5f ? away / len : hit.normal;
    }

    /// <summary>
    /// Pushes the capsule out of solid colliders it overlaps deeper than the skin (something moved into it).
    /// Colliders under <paramref name="self"/> are skipped. Returns the corrected foot point.
    /// </summary>
    public Vector3 Depenetrate(Vector3 foot, Core.Transform self)
    {
        int n = SphereCount;
        for (int pass = 0; pass < 2; pass++)
        {
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                Vector3 centre = foot + new Vector3(0f, SphereHeight(i, n), 0f);
                int count = Physics.Physics.OverlapSphereNonAlloc(centre, CastRadius, _overlaps, mask, QueryTriggerInteraction.Ignore);
                for (int k = 0; k < count; k++)
                {
                    Collider c = _overlaps[k];
                    _overlaps[k] = null!;
                    if (c.transform == self || c.transform.IsChildOf(self)) continue;
                    Vector3 closest = c.ClosestPoint(centre);
                    Vector3 away = centre - closest;
                    float d = away.Length();
                    // A centre inside the solid has no useful direction; the sweeps keep that from happening.
                    if (d < 1e-5f || d >= CastRadius - 1e-4f) continue;
                    foot += away / d * (CastRadius - d);
                    centre = foot + new Vector3(0f, SphereHeight(i, n), 0f);
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return foot;
    }
}
