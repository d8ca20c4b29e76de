using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// Trigger volumes are tested where each physics step leaves a body, so a fast round with a small trigger can
/// be on one side of a target at one step and past it at the next. Stretching a capsule trigger that lies along
/// the flight (direction Z) backwards over the travel between two samples closes that gap: every point the round
/// passed since the last step is inside its trigger. The streak grows from the muzzle as the round flies, so it
/// never reaches back into the vehicle that fired it.
/// </summary>
internal struct TriggerStreak
{
    private CapsuleCollider? _capsule;
    private float _baseHeight;
    private Vector3 _baseCenter;
    private bool _measured;
    private float _length;
    private float _full;

    /// <summary>Back to the collider's own size; the streak then grows toward <paramref name="speed"/>'s length.</summary>
    public void Reset(GameObject go, float speed)
    {
        if (!_measured)
        {
            _measured = true;
            _capsule = go.GetComponent<CapsuleCollider>();
            if (_capsule is null || !_capsule.isTrigger || _capsule.direction != 2)
            {
                _capsule = null;
                return;
            }
            _baseHeight = _capsule.height;
            _baseCenter = _capsule.center;
        }
        if (_capsule is null) return;
        float scale = MathF.Max(1e-3f, go.transform.lossyScale.Z);
        // Body samples are a physics step apart, or a whole frame apart when frames are slower than steps
        // (down to 30 frames a second); a little extra makes consecutive samples overlap.
        float gap = MathF.Max(Time.fixedDeltaTime * 2f, 1f / 30f) * 1.1f;
        _full = float.IsFinite(speed) ? MathF.Abs(speed) * gap / scale : 0f;
        _length = 0f;
        Set(0f);
    }

    /// <summary>Lengthens the streak to the distance flown so far, up to its full length.</summary>
    public void Grow(float travelled)
    {
        if (_capsule is null || _length >= _full) return;
        float want = MathF.Min(_full, MathF.Max(0f, travelled));
        // Rebuilding the shape costs time and memory in the physics world: grow in two steps, half and whole.
        if (want < _full && want - _length < _full * 0.5f) return;
        _length = want;
        Set(want);
    }

    private void Set(float extra)
    {
        CapsuleCollider c = _capsule!;
        c.height = _baseHeight + extra;
        c.center = _baseCenter - new Vector3(0f, 0f, extra * 0.5f);
    }
}
