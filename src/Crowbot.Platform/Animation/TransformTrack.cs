using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// Moves an object (a cut-scene camera) through keyed world positions and orientations. Between keys the path
/// is a Catmull-Rom curve through the key positions (starting and ending at rest) and the orientation eases
/// from one key's to the next; when both keys face points, the faced point itself moves between them, so a
/// camera keeps a moving subject framed. <see cref="smooth"/> off gives straight lines at even speed.
/// Before the first key the object holds the first key, after the last it holds the last.
/// </summary>
public sealed class TransformTrack : TimelineTrack
{
    private readonly List<TransformKey> _keys = new();

    public TransformTrack(Transform? target, string name = "Transform") : base(name) => this.target = target;

    public Transform? target { get; set; }

    public bool smooth { get; set; } = true;

    public IReadOnlyList<TransformKey> keys => _keys;

    public TransformTrack AddKey(TransformKey key)
    {
        if (!double.IsFinite(key.time) || key.time < 0)
        {
            Debug.LogWarning($"Transform track '{name}': ignored a key at time {key.time}.");
            return this;
        }
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].time > key.time) i--;
        _keys.Insert(i, key);
        return this;
    }

    public TransformTrack AddKey(double time, Vector3 position, Quaternion rotation) => AddKey(TransformKey.At(time, position, rotation));

    public TransformTrack AddLookAtKey(double time, Vector3 position, Vector3 point) => AddKey(TransformKey.LookingAt(time, position, point));

    public TransformTrack AddLookAtKey(double time, Vector3 position, Transform lookAt) => AddKey(TransformKey.LookingAt(time, position, lookAt));

    public override double end => _keys.Count == 0 ? 0 : _keys[^1].time;

    /// <summary>The position and rotation the track gives at <paramref name="time"/>; false without keys.</summary>
    public bool Sample(double time, out Vector3 position, out Quaternion rotation)
    {
        int n = _keys.Count;
        if (n == 0)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        int i = 0;
        while (i < n - 1 && _keys[i + 1].time <= time) i++;
        TransformKey a = _keys[i];
        if (i == n - 1 || time <= a.time)
        {
            position = a.position;
            rotation = a.RotationFrom(position);
            return true;
        }
        TransformKey b = _keys[i + 1];
        float s = (float)((time - a.time) / (b.time - a.time));
        if (smooth)
        {
            Vector3 p0 = _keys[Math.Max(i - 1, 0)].position;
            Vector3 p3 = _keys[Math.Min(i + 2, n - 1)].position;
            // Doubling the end keys makes the path start and stop at rest.
            if (i == 0) p0 = a.position;
            if (i + 1 == n - 1) p3 = b.position;
            position = CatmullRom(p0, a.position, b.position, p3, s);
        }
        else
        {
            position = Vector3.Lerp(a.position, b.position, s);
        }
        float e = smooth ? s * s * (3f - 2f * s) : s;
        if (a.TryGetLookPoint(out Vector3 la) && b.TryGetLookPoint(out Vector3 lb))
        {
            Vector3 look = Vector3.Lerp(la, lb, e) - position;
            if (look.LengthSquared() > 1e-10f)
            {
                rotation = Core.Rotation.LookRotation(look);
                return true;
            }
        }
        rotation = Quaternion.Slerp(a.RotationFrom(position), b.RotationFrom(position), e);
        return true;
    }

    protected internal override void Evaluate(double time)
    {
        Transform? t = target;
        if (!EngineObject.Alive(t)) return;
        if (Sample(time, out Vector3 p, out Quaternion r)) t!.SetPositionAndRotation(p, r);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float s)
    {
        float s2 = s * s, s3 = s2 * s;
        return 0.5f * (2f * p1 + (p2 - p0) * s + (2f * p0 - 5f * p1 + 4f * p2 - p3) * s2 + (3f * p1 - p0 - 3f * p2 + p3) * s3);
    }
}
