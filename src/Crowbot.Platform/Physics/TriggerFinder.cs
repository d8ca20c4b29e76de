using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crowbot.Platform.Physics;

/// <summary>
/// Finds the trigger pairs after each step (an exact shape test for every trigger against the broad-phase
/// candidates), because Jitter only tests pairs with a moving dynamic body. A pair counts when at least one side has
/// a rigidbody and the layers meet. Enter comes in the first step a pair overlaps, Stay in every later step while it
/// still overlaps (asleep or not), Exit in the first step it no longer does; the callbacks go out with the others.
/// </summary>
internal sealed class TriggerFinder
{
    private readonly PhysicsScene _scene;
    private readonly TriggerPairTracker<Collider> _triggerPairs = new();
    private readonly List<(Collider Trigger, int TriggerId, Collider Other, int OtherId)> _exits = new(ContactDispatch.PreparedEvents);
    private readonly ProxyBuffer _candidates = new();

    public TriggerFinder(PhysicsScene scene) => _scene = scene;

    public int PairCount => _triggerPairs.Count;

    /// <summary>A collider that left the world is in no pair any more (no Exit is sent for it).</summary>
    public void Forget(int physicsId) => _triggerPairs.Forget(physicsId);

    public void Clear() => _triggerPairs.Clear();

    public void FindPairs()
    {
        List<Collider> triggers = _scene.Registry.Triggers;
        List<PhysicsEvent> events = _scene.Dispatch.Events;
        _triggerPairs.BeginPass();
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider trigger = triggers[i];
            ColliderShape? ts = trigger.shape;
            PhysicsBody? tb = trigger.body;
            if (ts is null || tb is null) continue;
            uint ignored = _scene.Settings.IgnoredWith(trigger.gameObject.layer);
            RigidBody tj = tb.Jitter;

            _candidates.Clear();
            var sink = _candidates.AsSink();
            JBoundingBox box = ts.WorldBoundingBox;
            _scene.Jitter.DynamicTree.Query(ref sink, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os || os == ts) continue;
                Collider other = os.Owner;
                PhysicsBody? ob = other.body;
                if (other.isTrigger || ob is null || ob == tb || (tb.IsStatic && ob.IsStatic)) continue;
                if ((ignored & (1u << other.gameObject.layer)) != 0) continue;
                RigidBody oj = ob.Jitter;
                JQuaternion to = tj.Orientation;
                JQuaternion oo = oj.Orientation;
                JVector tp = tj.Position;
                JVector op = oj.Position;
                if (!NarrowPhase.Overlap(ts, os, to, oo, tp, op)) continue;
                bool entered = _triggerPairs.Report(trigger.physicsId, trigger, other.physicsId, other);
                events.Add(new PhysicsEvent(entered ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay,
                    trigger, trigger.physicsId, other, other.physicsId));
            }
        }
        _candidates.Clear();

        _triggerPairs.CollectExits(_exits);
        for (int i = 0; i < _exits.Count; i++)
        {
            var e = _exits[i];
            events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, e.Trigger, e.TriggerId, e.Other, e.OtherId));
        }
        _exits.Clear();
    }
}
