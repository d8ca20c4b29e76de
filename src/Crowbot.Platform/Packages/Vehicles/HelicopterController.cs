using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Platform.Packages.Vehicles;

/// <summary>
/// Flies a helicopter on a <see cref="Rigidbody"/>: the rotor cancels gravity, so with no input it hovers;
/// <see cref="liftInput"/> climbs and sinks, <see cref="yawInput"/> turns, <see cref="forwardInput"/> and
/// <see cref="strafeInput"/> fly along its heading with the body tipped into the motion. It cannot climb above
/// <see cref="ceiling"/>, and close to the ground it slows its descent so it settles instead of dropping.
/// The velocity and the attitude are steered toward what the inputs ask for, never set outright, so the solver
/// still handles hits against buildings.
/// </summary>
public class HelicopterController : Behaviour
{
    /// <summary>-1 … 1 each. Fed by input code.</summary>
    public float liftInput;
    public float yawInput;
    public float forwardInput;
    public float strafeInput;

    /// <summary>Speeds at full input: m/s, and degrees per second for the turn.</summary>
    public float climbSpeed = 6f;
    public float forwardSpeed = 25f;
    public float strafeSpeed = 14f;
    public float yawSpeed = 80f;

    /// <summary>How quickly velocity and attitude follow the inputs, per second.</summary>
    public float responsiveness = 1.5f;
    public float attitudeResponse = 4f;

    /// <summary>Nose-down and bank angle at full input, degrees.</summary>
    public float maxTilt = 18f;

    /// <summary>Highest world height the helicopter climbs to, metres.</summary>
    public float ceiling = 120f;

    /// <summary>Below this height above the ground the descent is slowed, down to <see cref="touchdownSpeed"/> at the ground.</summary>
    public float landingHeight = 6f;
    public float touchdownSpeed = 0.8f;

    /// <summary>How hard a too-fast descent is checked close to the ground, per second.</summary>
    public float landingBrake = 6f;

    public int groundMask = Physics.Physics.DefaultRaycastLayers;

    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] private readonly RaycastHit[] _hits = new RaycastHit[8];
    [NonSerialized] private float _heading;
    [NonSerialized] private float _altitude = float.PositiveInfinity;
    [NonSerialized] private bool _reportedBadInput;

    /// <summary>Height above what is below, metres; infinity when nothing is within 500 m.</summary>
    public float altitude => _altitude;

    /// <summary>Resting on the ground.</summary>
    public bool isLanded => _altitude < 0.15f && (_rb is null || MathF.Abs(_rb.velocity.Y) < 0.3f);

    public Rigidbody? body => _rb;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        if (_rb is null)
        {
            _rb = gameObject.AddComponent<Rigidbody>();
            _rb.mass = 1500f;
        }
        _rb.isKinematic = false;
        _rb.angularDrag = 2f;
    }

    protected override void OnEnable()
    {
        // Shown again after a form switch: hover where it is put instead of flying off with its old speed.
        Rigidbody? rb = _rb;
        if (rb is not null && !rb.isKinematic)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        Vector3 f = transform.forward;
        _heading = f.X * f.X + f.Z * f.Z > 1e-6f ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg : 0f;
    }

    protected override void FixedUpdate()
    {
        Rigidbody rb = _rb!;
        if (rb.isKinematic || !rb.isActiveAndEnabled) return;
        float dt = Time.deltaTime;
        if (!(dt > 0f)) return;
        ReadInputs(out float lift, out float turn, out float ahead, out float side);

        Vector3 pos = transform.position;
        _altitude = MeasureAltitude(pos);
        bool landed = isLanded;

        // The rotor holds the weight: no input means a hover.
        if (rb.useGravity) rb.AddForce(-Physics.Physics.gravity, ForceMode.Acceleration);

        if (!landed || lift > 0f) _heading += turn * yawSpeed * dt;
        Quaternion headingRot = Rotation.Euler(0f, _heading, 0f);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, headingRot);
        Vector3 right = Vector3.Transform(Vector3.UnitX, headingRot);

        Vector3 wanted = fwd * (ahead * forwardSpeed) + right * (side * strafeSpeed) + Vector3.UnitY * (lift * climbSpeed);
        if (landed && lift <= 0f) wanted = Vector3.Zero;
        if (wanted.Y < 0f && _altitude < landingHeight)
        {
            float share = Mathf.Clamp01(_altitude / MathF.Max(0.1f, landingHeight));
            wanted.Y = MathF.Max(wanted.Y, -Mathf.Lerp(touchdownSpeed, climbSpeed, share));
        }
        if (pos.Y >= ceiling - 0.5f) wanted.Y = MathF.Min(wanted.Y, (ceiling - pos.Y) * 2f);

        Vector3 v = rb.velocity;
        float blend = MathF.Min(1f, responsiveness * dt);
        Vector3 change = (wanted - v) * blend;
        // Near the ground a fall faster than the landing allows is checked hard, or the slow pilot's
        // hand would arrive at the ground late.
        if (_altitude < landingHeight && v.Y < wanted.Y) change.Y = (wanted.Y - v.Y) * MathF.Min(1f, landingBrake * dt);
        // Above the ceiling the climb is taken away at once.
        if (pos.Y > ceiling && v.Y > 0f) change.Y = -v.Y;
        rb.WakeUp();
        rb.AddForce(change, ForceMode.VelocityChange);

        float pitch = landed ? 0f : ahead * maxTilt;
        float roll = landed ? 0f : -side * maxTilt;
        SteerAttitude(rb, Rotation.Euler(pitch, _heading, roll), dt);
    }

    private void ReadInputs(out float lift, out float turn, out float ahead, out float side)
    {
        lift = liftInput;
        turn = yawInput;
        ahead = forwardInput;
        side = strafeInput;
        if (!float.IsFinite(lift) || !float.IsFinite(turn) || !float.IsFinite(ahead) || !float.IsFinite(side))
        {
            if (!_reportedBadInput)
            {
                _reportedBadInput = true;
                Debug.LogWarning($"'{name}': flight input is not a number; ignoring it.");
            }
            if (!float.IsFinite(lift)) lift = 0f;
            if (!float.IsFinite(turn)) turn = 0f;
            if (!float.IsFinite(ahead)) ahead = 0f;
            if (!float.IsFinite(side)) side = 0f;
        }
        lift = Mathf.Clamp(lift, -1f, 1f);
        turn = Mathf.Clamp(turn, -1f, 1f);
        ahead = Mathf.Clamp(ahead, -1f, 1f);
        side = Mathf.Clamp(side, -1f, 1f);
    }

    private float MeasureAltitude(Vector3 pos)
    {
        int count = Physics.Physics.RaycastNonAlloc(pos + Vector3.UnitY * 0.5f, -Vector3.UnitY, _hits, 500f, groundMask, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = _hits[i];
            _hits[i] = default;
            if (h.collider.attachedRigidbody == _rb) continue;
            if (h.distance < best) best = h.distance;
        }
        return float.IsPositiveInfinity(best) ? best : MathF.Max(0f, best - 0.5f);
    }

    /// <summary>Spins the body toward <paramref name="target"/> by angular velocity, so contacts stay with the solver.</summary>
    private void SteerAttitude(Rigidbody rb, Quaternion target, float dt)
    {
        Quaternion current = transform.rotation;
        Quaternion delta = Quaternion.Normalize(target * Quaternion.Inverse(current));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        Vector3 wanted = Vector3.Zero;
        if (sinHalf > 1e-6f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            Vector3 axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
            wanted = axis * (angle * attitudeResponse);
        }
        Vector3 change = (wanted - rb.angularVelocity) * MathF.Min(1f, attitudeResponse * dt * 2f);
        rb.AddTorque(change, ForceMode.VelocityChange);
    }
}
