using Crowbot.Platform.Core;

namespace Crowbot.Platform.Physics;

/// <summary>
/// Sends the step's collision and trigger callbacks once the step is over, so no game code runs inside the Jitter
/// step and a callback may create, move, disable or destroy anything. Each callback goes to every enabled behaviour
/// on the collider's object and, when it differs, on its rigidbody's object; a side that left the world meanwhile
/// gets nothing more.
/// </summary>
internal sealed class ContactDispatch
{
    // The step's buffers are sized for a busy street from the start (a blast among cars and people, an object of
    // the city with hundreds of colliders): each would otherwise grow, now and then, in the middle of play.
    internal const int PreparedEvents = 256, PreparedCollisions = 64, PreparedReceivers = 512;

    private readonly PhysicsScene _scene;
    private readonly List<PhysicsEvent> _events = new(PreparedEvents);
    private readonly List<Collision> _collisionPool = new(PreparedCollisions);
    private readonly List<Behaviour> _receivers = new(PreparedReceivers);
    private int _collisionsUsed;

    public ContactDispatch(PhysicsScene scene)
    {
        _scene = scene;
        for (int i = 0; i < PreparedCollisions; i++) _collisionPool.Add(new Collision());
    }

    /// <summary>The contacts Jitter reported during the step, copied as they came.</summary>
    public ContactRecorder Contacts { get; } = new();

    /// <summary>The trigger callbacks found after the step, in the order they are sent.</summary>
    public List<PhysicsEvent> Events => _events;

    public void Clear()
    {
        _events.Clear();
        Contacts.Clear();
    }

    public void Send()
    {
        for (int i = 0; i < Contacts.Count; i++)
        {
            ref ContactRecorder.Record r = ref Contacts[i];
            Collider a = r.A.Owner;
            Collider b = r.B.Owner;
            if (a.shape != r.A || b.shape != r.B) continue;

            Collision forA = Rent();
            forA.Set(b, b.body?.Owner, r.RelativeVelocity);
            Collision forB = Rent();
            forB.Set(a, a.body?.Owner, -r.RelativeVelocity);
            for (int k = 0; k < r.PointCount; k++)
            {
                ref ContactRecorder.Point p = ref Contacts.PointAt(r.FirstPoint + k);
                forA.AddContact(new ContactPoint(p.Position, -p.Normal, p.Separation, a, b));
                forB.AddContact(new ContactPoint(p.Position, p.Normal, p.Separation, b, a));
            }

            bool begin = r.Begin;
            Deliver(a, begin ? CallbackKind.CollisionEnter : CallbackKind.CollisionExit, null, forA);
            if (a.shape != r.A || b.shape != r.B) continue;
            Deliver(b, begin ? CallbackKind.CollisionEnter : CallbackKind.CollisionExit, null, forB);
        }
        Contacts.Clear();

        for (int i = 0; i < _events.Count; i++)
        {
            PhysicsEvent e = _events[i];
            if (!StillRegistered(e)) continue;
            CallbackKind kind = e.Kind switch
            {
                PhysicsEventKind.TriggerEnter => CallbackKind.TriggerEnter,
                PhysicsEventKind.TriggerStay => CallbackKind.TriggerStay,
                _ => CallbackKind.TriggerExit,
            };
            Deliver(e.Trigger, kind, e.Other, null);
            if (!StillRegistered(e)) continue;
            Deliver(e.Other, kind, e.Trigger, null);
        }
        _events.Clear();
        _collisionsUsed = 0;
    }

    private static bool StillRegistered(in PhysicsEvent e) =>
        e.Trigger.physicsId == e.TriggerId && e.Other.physicsId == e.OtherId;

    private Collision Rent()
    {
        if (_collisionsUsed == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[_collisionsUsed++];
    }

    /// <summary>Sends one callback to every enabled behaviour on the collider's object and, when it differs, its rigidbody's object.</summary>
    private void Deliver(Collider self, CallbackKind kind, Collider? other, Collision? collision)
    {
        GameObject go = self.gameObject;
        Rigidbody? rb = self.body?.Owner;
        SendTo(go, kind, other, collision);
        if (rb is not null && rb.gameObject != go && rb.IsAlive) SendTo(rb.gameObject, kind, other, collision);
    }

    private void SendTo(GameObject go, CallbackKind kind, Collider? other, Collision? collision)
    {
        // A callback never triggers another delivery (no step runs inside one), but stay safe if it ever does.
        List<Behaviour> receivers = _receivers.Count == 0 ? _receivers : new List<Behaviour>();
        go.GetComponents(receivers);
        try
        {
            for (int i = 0; i < receivers.Count; i++)
            {
                Behaviour b = receivers[i];
                if (!b.isActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.TriggerEnter: if (b is ITriggerReceiver enter) enter.OnTriggerEnter(other!); break;
                        case CallbackKind.TriggerStay: if (b is ITriggerReceiver stay) stay.OnTriggerStay(other!); break;
                        case CallbackKind.TriggerExit: if (b is ITriggerReceiver exit) exit.OnTriggerExit(other!); break;
                        case CallbackKind.CollisionEnter: if (b is ICollisionReceiver hit) hit.OnCollisionEnter(collision!); break;
                        default: if (b is ICollisionReceiver part) part.OnCollisionExit(collision!); break;
                    }
                }
                catch (Exception e)
                {
                    _scene.System.World.ReportException(e, b, kind.ToString());
                }
            }
        }
        finally
        {
            receivers.Clear();
        }
    }

    private enum CallbackKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }
}
