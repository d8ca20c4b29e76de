using Jitter2.Collision;

namespace Crowbot.Platform.Physics;

/// <summary>
/// Keeps pairs out of Jitter's narrow phase when they must not touch: anything with a trigger (triggers are
/// tested by the scene itself) and layers the collision matrix keeps apart. May run on worker threads; it only reads.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsSettings _settings;

    public ContactFilter(PhysicsSettings settings) => _settings = settings;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        Collider ca = a.Owner;
        Collider cb = b.Owner;
        if (ca.isTrigger || cb.isTrigger) return false;
        return (_settings.IgnoredWith(ca.gameObject.layer) & (1u << cb.gameObject.layer)) == 0;
    }
}
