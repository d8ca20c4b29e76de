using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crowbot.Platform.Physics;

/// <summary>
/// Copies the contact pairs that begin and end inside a Jitter step into plain records, because the
/// arbiters are recycled and no game code may run while the world steps. The records are dispatched
/// once the step is over.
/// </summary>
internal sealed class ContactRecorder
{
    internal struct Record
    {
        public bool Begin;

        /// <summary>Shape of Jitter's body 1 and of body 2.</summary>
        public ColliderShape A;
        public ColliderShape B;

        /// <summary>Velocity of B relative to A when the pair was seen.</summary>
        public Vector3 RelativeVelocity;

        public int FirstPoint;
        public int PointCount;
    }

    internal struct Point
    {
        public Vector3 Position;

        /// <summary>Points from A towards B (the direction the contact pushes B).</summary>
        public Vector3 Normal;
        public float Separation;
    }

    // Room for a crowded step from the start; growing in play would allocate.
    private Record[] _records = new Record[128];
    private Point[] _points = new Point[512];
    private int _recordCount;
    private int _pointCount;

    public int Count => _recordCount;

    public ref Record this[int index] => ref _records[index];

    public ref Point PointAt(int index) => ref _points[index];

    public void Clear()
    {
        Array.Clear(_records, 0, _recordCount);
        _recordCount = 0;
        _pointCount = 0;
    }

    public void RecordBegin(Arbiter arbiter) => Add(arbiter, true);

    public void RecordEnd(Arbiter arbiter) => Add(arbiter, false);

    private void Add(Arbiter arbiter, bool begin)
    {
        RigidBody body1 = arbiter.Body1;
        RigidBody body2 = arbiter.Body2;
        ref ContactData data = ref arbiter.Handle.Data;
        ColliderShape? a = Find(body1, data.Key);
        ColliderShape? b = Find(body2, data.Key);
        if (a is null || b is null) return;

        if (_recordCount == _records.Length) Array.Resize(ref _records, _records.Length * 2);
        ref Record r = ref _records[_recordCount++];
        r.Begin = begin;
        r.A = a;
        r.B = b;
        r.RelativeVelocity = (body2.Velocity - body1.Velocity).ToNumerics();
        r.FirstPoint = _pointCount;
        r.PointCount = 0;
        if (!begin) return;

        JVector origin1 = body1.Position;
        JVector origin2 = body2.Position;
        uint used = data.UsageMask;
        if ((used & ContactData.MaskContact0) != 0) AddPoint(ref r, data.Contact0, origin1, origin2);
        if ((used & ContactData.MaskContact1) != 0) AddPoint(ref r, data.Contact1, origin1, origin2);
        if ((used & ContactData.MaskContact2) != 0) AddPoint(ref r, data.Contact2, origin1, origin2);
        if ((used & ContactData.MaskContact3) != 0) AddPoint(ref r, data.Contact3, origin1, origin2);
    }

    private void AddPoint(ref Record r, in ContactData.Contact c, JVector origin1, JVector origin2)
    {
        if (_pointCount == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        Vector3 onA = (origin1 + c.RelativePosition1).ToNumerics();
        Vector3 onB = (origin2 + c.RelativePosition2).ToNumerics();
        Vector3 normal = c.Normal.ToNumerics();
        ref Point p = ref _points[_pointCount++];
        p.Position = (onA + onB) * 0.5f;
        p.Normal = normal;
        p.Separation = Vector3.Dot(onB - onA, normal);
        r.PointCount++;
    }

    private static ColliderShape? Find(RigidBody body, ArbiterKey key)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape s = shapes[i];
            if (s.ShapeId == key.Key1 || s.ShapeId == key.Key2) return s as ColliderShape;
        }

        return null;
    }
}
