using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Platform.Packages.Characters;

/// <summary>
/// Orbits behind a walking character. The player turns it with <see cref="lookInput"/> (a right stick: degrees
/// per second at full tilt) or <see cref="Look"/> (a mouse: degrees this frame); left alone for
/// <see cref="recenterDelay"/> seconds while the character walks, it swings back behind the character. The
/// pivot trails the character smoothly, and a ray from the pivot to the camera pulls it in front of any wall
/// so it never looks from inside a building. Moves in LateUpdate, after the character moved.
/// </summary>
public class FollowCamera : Behaviour
{
    public Transform? target;

    /// <summary>Stick-style look input, x right and y up, up to length 1.</summary>
    public Vector2 lookInput;

    /// <summary>Degrees per second at full stick.</summary>
    public float turnSpeed = 160f;

    /// <summary>The point orbited, above the target's origin.</summary>
    public Vector3 pivotOffset = new(0f, 1.6f, 0f);

    public float distance = 4.5f;
    public float minDistance = 0.6f;

    /// <summary>Pitch range, degrees (positive looks down on the character).</summary>
    public float minPitch = -25f;
    public float maxPitch = 65f;
    public float pitch = 15f;

    /// <summary>How quickly the pivot catches up with the target, per second.</summary>
    public float followSmoothing = 12f;

    /// <summary>Seconds without look input before the camera swings back behind a moving target, and how fast.</summary>
    public float recenterDelay = 1.5f;
    public float recenterSpeed = 90f;

    public float collisionRadius = 0.25f;
    public int collisionMask = Physics.Physics.DefaultRaycastLayers;

    [NonSerialized] private readonly RaycastHit[] _hits = new RaycastHit[16];
    [NonSerialized] private float _yaw;
    [NonSerialized] private Vector3 _pivot;
    [NonSerialized] private bool _snap = true;
    [NonSerialized] private Vector2 _pendingLook;
    [NonSerialized] private float _idle;
    [NonSerialized] private Vector3 _lastTargetPosition;
    [NonSerialized] private float _arm;

    /// <summary>How quickly the arm grows back out once nothing is in the way, per second.</summary>
    public float armSpeed = 4f;

    /// <summary>The heading the camera looks along, degrees.</summary>
    public float yaw
    {
        get => _yaw;
        set => _yaw = float.IsFinite(value) ? value : _yaw;
    }

    /// <summary>Whether the last frame pulled the camera in front of something.</summary>
    public bool isPulledIn { get; private set; }

    /// <summary>Turns the view by a mouse movement, degrees right and up.</summary>
    public void Look(Vector2 degrees)
    {
        if (float.IsFinite(degrees.X) && float.IsFinite(degrees.Y)) _pendingLook += degrees;
    }

    protected override void OnEnable() => _snap = true;

    protected override void LateUpdate()
    {
        Transform? t = target;
        if (!Alive(t)) return;
        float dt = Time.deltaTime;
        Vector3 tp = t!.position;
        if (!float.IsFinite(tp.X) || !float.IsFinite(tp.Y) || !float.IsFinite(tp.Z)) return;

        if (_snap)
        {
            Vector3 f = t.forward;
            _yaw = f.X * f.X + f.Z * f.Z > 1e-6f ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg : 0f;
            _pivot = tp + pivotOffset;
            _lastTargetPosition = tp;
        }

        Vector2 stick = lookInput;
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        Vector2 turn = stick * (turnSpeed * dt) + _pendingLook;
        _pendingLook = Vector2.Zero;
        _yaw += turn.X;
        pitch = Mathf.Clamp(pitch - turn.Y, minPitch, maxPitch);

        bool looking = turn.LengthSquared() > 1e-8f;
        _idle = looking ? 0f : _idle + dt;
        Vector3 moved = tp - _lastTargetPosition;
        _lastTargetPosition = tp;
        if (!_snap && _idle >= recenterDelay && moved.X * moved.X + moved.Z * moved.Z > 1e-6f)
        {
            Vector3 f = t.forward;
            if (f.X * f.X + f.Z * f.Z > 1e-6f)
            {
                float behind = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
                _yaw = Mathf.MoveTowardsAngle(_yaw, behind, recenterSpeed * dt);
            }
        }

        Vector3 wantedPivot = tp + pivotOffset;
        _pivot = _snap ? wantedPivot : Vector3.Lerp(_pivot, wantedPivot, followSmoothing > 0f ? 1f - MathF.Exp(-followSmoothing * dt) : 1f);

        Quaternion rot = Rotation.Euler(pitch, _yaw, 0f);
        Vector3 back = -Vector3.Transform(Vector3.UnitZ, rot);
        float reach = MathF.Max(minDistance, distance);
        float free = FreeDistance(_pivot, back, reach, t);
        // In at once when something comes between, back out gently when it has gone, so passers-by do not pump the view.
        _arm = _snap || free < _arm ? free : Mathf.Lerp(_arm, free, 1f - MathF.Exp(-armSpeed * dt));
        free = _arm;
        Vector3 eye = _pivot + back * free;
        if (free < reach - 1e-3f)
        {
            // Pulled in close, the camera tips down towards the target's middle, so it stays in view rather than
            // only its head.
            float close = 1f - free / reach;
            Vector3 aim = _pivot - Vector3.UnitY * (closeLookDrop * close);
            Vector3 view = aim - eye;
            if (view.LengthSquared() > 1e-6f) rot = Rotation.LookRotation(view);
        }
        isRaised = false;
        if (free < minDistance)
        {
            // No room behind (backed against a wall): rather than look from inside it, rise over the target's head
            // as far as the space above allows and look down on it.
            float rise = FreeDistance(eye, Vector3.UnitY, raiseHeight, t, counts: false);
            if (rise > 0.05f)
            {
                eye += Vector3.UnitY * rise;
                Vector3 down = _pivot - eye;
                if (down.LengthSquared() > 1e-6f) rot = Rotation.LookRotation(down - back * 0.05f);
                isRaised = true;
            }
        }
        transform.SetPositionAndRotation(eye, rot);
        _snap = false;
    }

    /// <summary>How far below the pivot a camera pulled right in looks (the target's middle), metres.</summary>
    public float closeLookDrop = 0.8f;

    /// <summary>How high over the pivot the camera may rise when there is no room behind, metres.</summary>
    public float raiseHeight = 1.6f;

    /// <summary>Whether the last frame raised the camera over the target (no room behind it).</summary>
    public bool isRaised { get; private set; }

    /// <summary>
    /// How far the camera can stand from <paramref name="from"/> along <paramref name="dir"/>, up to
    /// <paramref name="reach"/>: a ball of <see cref="collisionRadius"/> swept along the arm stops short of the first
    /// thing in the way (a wall, a lamp post), so no edge of the view cuts into it. It never ends inside what it hit.
    /// </summary>
    private float FreeDistance(Vector3 from, Vector3 dir, float reach, Transform own, bool counts = true)
    {
        if (counts) isPulledIn = false;
        float best = float.PositiveInfinity;
        Transform root = own.root;
        if (collisionRadius > 0f && Physics.Physics.SphereCast(from, collisionRadius, dir, out RaycastHit ball, reach, collisionMask, QueryTriggerInteraction.Ignore)
            && ball.collider.transform != root && !ball.collider.transform.IsChildOf(root))
        {
            best = ball.distance;
        }
        // The ray too: the sweep leaves out what already touches the ball at its start.
        int count = Physics.Physics.RaycastNonAlloc(from, dir, _hits, reach + collisionRadius, collisionMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = _hits[i];
            _hits[i] = default;
            Transform ct = h.collider.transform;
            if (ct == root || ct.IsChildOf(root)) continue;
            if (h.distance - collisionRadius < best) best = h.distance - collisionRadius;
        }
        if (float.IsPositiveInfinity(best)) return reach;
        if (counts) isPulledIn = true;
        return Mathf.Clamp(best, 0f, reach);
    }
}
