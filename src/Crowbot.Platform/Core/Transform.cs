/*
 * Stores a local placement as the source of truth and derives the world placement from it on
 * demand. Setters turn their input into local values and call MarkDirty, which invalidates the
 * whole subtree; the world getters call Refresh, which first brings the ancestors up to date. A
 * clean transform therefore has only clean ancestors, and new code that writes a local field or a
 * parent link must end in MarkDirty to keep that true.
 */
using System.Numerics;

namespace Crowbot.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are cached and
/// recomputed lazily; <see cref="version"/> changes whenever this transform or an ancestor moves, so that
/// other systems (physics, rendering) can tell cheaply whether they need to re-sync.
/// </summary>
public sealed class Transform : Component
{
    [NonSerialized] private Vector3 _localPosition;
    [NonSerialized] private Quaternion _localRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// One half of a two-way link: the parent's _children must hold this transform exactly while
    /// _parent points to it, so both sides are changed together. The order in _children is the
    /// sibling order.
    /// </summary>
    [NonSerialized] internal Transform? _parent;
    [NonSerialized] internal readonly List<Transform> _children = new();

    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private Vector3 _position;
    [NonSerialized] private Quaternion _rotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _lossyScale = Vector3.One;
    [NonSerialized] private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Goes up on each MarkDirty, even when the value assigned equals the old one. Readers should
    /// compare it for inequality with the number they last saw.
    /// </summary>
    [NonSerialized] private int _version;

    /// <summary>Changes whenever the world placement of this transform changes.</summary>
    public int version => _version;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (!IsFinite(value)) { ReportBadValue("localPosition"); return; }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value)) { ReportBadValue("localRotation"); return; }
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value)) { ReportBadValue("localScale"); return; }
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _position; }
        set
        {
            if (!IsFinite(value)) { ReportBadValue("position"); return; }
            // Only the local value is stored. Under an unrotated parent at (10, 0, 0) with scale
            // 2, world (14, 0, 0) becomes local (2, 0, 0).
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            if (!IsFinite(value)) { ReportBadValue("rotation"); return; }
            value = Quaternion.Normalize(value);
            // World rotation is parent times local, so the parent's inverse goes on the left to
            // get the local part back.
            _localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale, exact for uniform scales and an approximation under rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        // One bad argument rejects both, so the transform never takes half of the new placement.
        // On success a single MarkDirty serves the two changes.
        if (!IsFinite(worldPosition) || !IsFinite(worldRotation)) { ReportBadValue("position/rotation"); return; }
        worldRotation = Quaternion.Normalize(worldRotation);
        if (_parent is null)
        {
            _localPosition = worldPosition;
            _localRotation = worldRotation;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(worldPosition);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * worldRotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 worldOffset) => position = position + worldOffset;

    /// <summary>Rotates by Euler angles (degrees) about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Rotation.Euler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 d = worldTarget - position;
        // A target closer than a millionth of a unit gives no usable direction, so the rotation
        // stays as it was.
        if (d.LengthSquared() < 1e-12f || !IsFinite(d)) return;
        rotation = Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        // Scale, then rotate, then move. InverseTransformPoint undoes the same three steps in
        // reverse from the same cached values, so the two must change together.
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 v = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(SafeDiv(v.X, _lossyScale.X), SafeDiv(v.Y, _lossyScale.Y), SafeDiv(v.Z, _lossyScale.Z));
    }

    /// <summary>
    /// Applies rotation only, so the length is kept; TransformVector also applies scale, and
    /// neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 local)
    {
        Refresh();
        return Vector3.Transform(local * _lossyScale, _rotation);
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < current._children.Count; i++)
            {
                // The first child with the name wins and the search does not go back: with two
                // children 'A' of which only the second holds 'B', the path 'A/B' gives null.
                // Inactive children are found too.
                if (current._children[i].gameObject.name == part) { next = current._children[i]; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so a transform counts as its own child; SetParent
        // relies on that to refuse parenting an object to itself.
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'.");
            return;
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            // Must be read before the links change, because Refresh works through _parent and
            // would otherwise use the new one. Without worldPositionStays the local values are
            // kept, and the object moves into the new parent's space.
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.OnParentChanged();
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                // Solves for local values that give the saved world placement. World position (14,
                // 0, 0) with scale 1, under an unrotated parent at (10, 0, 0) with scale 2, gives
                // local position (2, 0, 0) and local scale 0.5.
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        // Comes last, so that code set off by a change of active state already reads the new
        // placement.
        gameObject.RefreshActiveState();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // rotation, translation, and then the parent's matrix below.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                          Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
            _localToWorld = local;
        }
        else
        {
            // Recurses upward until it meets a clean ancestor or the root; the lines after it read
            // the parent's cached fields directly and need them current.
            _parent.Refresh();
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            _position = _parent._position + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._rotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _localToWorld = local * _parent._localToWorld;
        }
        _dirty = false;
    }

    private void MarkDirty()
    {
        _dirty = true;
        _version++;
        // Visits descendants that are already dirty as well, since their version must still rise
        // for each move. The cost grows with the size of the subtree.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    /// <summary>
    /// An axis scaled to zero has no inverse, so it yields 0 instead of infinity or NaN, which
    /// would then spread into local values: 4 over 2 gives 2, 4 over 0 gives 0.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// A quaternion of nearly zero length also fails, because normalizing it would divide by about
    /// zero.
    /// </summary>
    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    [NonSerialized] private bool _reportedBadValue;

    /// <summary>
    /// Warns once per transform, whichever property was at fault. Later bad values are still
    /// ignored, but silently.
    /// </summary>
    private void ReportBadValue(string what)
    {
        if (_reportedBadValue) return;
        _reportedBadValue = true;
        Debug.LogWarning($"'{gameObject?.name}': ignored a non-finite {what}.");
    }
}
