using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Physics;

/// <summary>
/// A shape that takes part in physics contacts and queries. A collider joins the physics world when it is
/// enabled on an active object and leaves it at once when it is disabled, its object is deactivated or it is
/// destroyed. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or an ancestor; without
/// one it is static geometry (static colliders of one object share one static body).
/// <para>
/// A trigger has no contacts; it reports overlaps with solid colliders through OnTriggerEnter / Stay / Exit,
/// as long as at least one of the two carries a rigidbody (kinematic is enough). Two triggers do not see
/// each other. Shape values are measured in the collider's own axes and grow with the object's world scale.
/// </para>
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    // Physics world bookkeeping: run-time state, never copied with the object.
    [NonSerialized] internal PhysicsScene? scene;
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal ColliderShape? shape;
    [NonSerialized] internal int physicsId;
    [NonSerialized] internal ColliderState state;
    [NonSerialized] internal bool shapeDirty;
    [NonSerialized] internal int syncedVersion = -1;
    [NonSerialized] internal Vector3 frameOffset;
    [NonSerialized] internal Quaternion frameRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 builtScale;
    [NonSerialized] internal int indexedLayer = -1;
    [NonSerialized] internal int indexSlot = -1;

    // Shapes this collider had before, kept so that switching it off and on, or between a few sizes (a streak
    // that grows), makes no new shape. The slots live inside the collider: the first switch-off of a car or a
    // damage box happens in the middle of play, where making a slot array would be garbage.
    private const int SpareShapes = 4;

    [System.Runtime.CompilerServices.InlineArray(SpareShapes)]
    private struct SpareSlots
    {
        private ColliderShape? _first;
    }

    [NonSerialized] private SpareSlots _spareShapes;
    [NonSerialized] private int _nextSpare;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (!JitterConvert.IsFinite(value) || _center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigidbody this collider moves with, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody =>
        state == ColliderState.InWorld ? body?.Owner : FindRigidbody(this);

    /// <summary>The world-space box around the shape as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            GetWorldPlacement(out Vector3 position, out Quaternion rotation, out ColliderGeometry geometry);
            geometry.WorldBounds(position, rotation, out Vector3 min, out Vector3 max);
            var b = default(Bounds);
            b.SetMinMax(min, max);
            return b;
        }
    }

    /// <summary>The point of the solid nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!JitterConvert.IsFinite(position)) return position;
        GetWorldPlacement(out Vector3 p, out Quaternion r, out ColliderGeometry g);
        return g.ClosestPoint(p, r, position);
    }

    /// <summary>The nearest point of <see cref="bounds"/> to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Measurements of the primitive at the given world scale.</summary>
    internal abstract ColliderGeometry BuildGeometry(Vector3 lossyScale);

    /// <summary>Extra rotation of the primitive in the collider's own axes (a capsule lying along X or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>
    /// Where the shape is in the world: from the physics body while the collider is in the world (what queries
    /// see), from the transform otherwise.
    /// </summary>
    internal void GetWorldPlacement(out Vector3 position, out Quaternion rotation, out ColliderGeometry geometry)
    {
        if (state == ColliderState.InWorld && shape is not null && shape.RigidBody is not null)
        {
            shape.GetWorldPose(out position, out rotation);
            geometry = shape.Geometry;
            return;
        }

        Transform t = transform;
        Vector3 scale = t.lossyScale;
        Quaternion r = t.rotation;
        position = t.position + Vector3.Transform(_center * scale, r);
        rotation = r * AxisRotation;
        geometry = BuildGeometry(scale);
    }

    internal void KeepSpareShape(ColliderShape shape)
    {
        for (int i = 0; i < SpareShapes; i++)
        {
            if (_spareShapes[i] is not null) continue;
            _spareShapes[i] = shape;
            return;
        }
        _spareShapes[_nextSpare] = shape;
        _nextSpare = (_nextSpare + 1) % SpareShapes;
    }

    internal bool HasSpareShape
    {
        get
        {
            for (int i = 0; i < SpareShapes; i++)
            {
                if (_spareShapes[i] is not null) return true;
            }
            return false;
        }
    }

    /// <summary>A kept shape of exactly this geometry, taken out of the spares; null when there is none.</summary>
    internal ColliderShape? TakeSpareShape(in ColliderGeometry geometry)
    {
        for (int i = 0; i < SpareShapes; i++)
        {
            ColliderShape? s = _spareShapes[i];
            if (s is null || !s.Geometry.SameAs(geometry) || s.RigidBody is not null) continue;
            _spareShapes[i] = null;
            return s;
        }
        return null;
    }

    /// <summary>The object went to another layer: the collider moves with it in its world's index.</summary>
    internal override void EngineLayerChanged()
    {
        if (state == ColliderState.InWorld && scene is { } s) s.Relist(this);
    }

    /// <summary>A shape value changed: the physics world rebuilds the shape before its next use.</summary>
    protected void ShapeChanged()
    {
        if (state == ColliderState.InWorld) scene?.MarkShapeDirty(this);
    }

    protected override void OnEnable()
    {
        PhysicsSystem.ForWorld(OwnWorld).Scene.Register(this);
    }

    protected override void OnDisable()
    {
        scene?.Unregister(this);
    }

    protected override void OnDestroy()
    {
        scene?.Unregister(this);
        _spareShapes = default;
    }

    /// <summary>The nearest enabled rigidbody on the collider's object or an ancestor.</summary>
    internal static Rigidbody? FindRigidbody(Collider c)
    {
        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }
}
