using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Platform.Packages.Vehicles;

/// <summary>
/// Drives a bike, car, cart or tank on a <see cref="Rigidbody"/> with ray-cast wheels: a spring and damper per
/// wheel holds the body up, side grip at each wheel on the ground keeps it from sliding, the engine pushes at the
/// driven wheels until <see cref="speed"/> is reached, and the brakes stop it as hard as <see cref="brakeTorque"/>
/// says. Steering turns the body about its up axis like a car on its front wheels; a tank turns on the spot.
/// It is an arcade model: grip is generous, the body rights itself gently, and a car left alone comes to rest
/// exactly (<see cref="CurrentSpeed"/> 0) instead of creeping.
/// <para>
/// Inputs come from <see cref="throttleInput"/>, <see cref="brakeInput"/> and <see cref="steerInput"/> (set by
/// input code) and from the optional on-screen <see cref="gasPedal"/> and <see cref="brakePedal"/>.
/// </para>
/// </summary>
public class VehicleController : Behaviour
{
    public VehicleKind vehicleType = VehicleKind.Car;

    /// <summary>Top speed, km/h. Written while driving (a nitro raises it); the engine stops pushing above it.</summary>
    public float speed = 220f;

    /// <summary>Braking strength, N·m at the wheel; the stopping force is this over the wheel radius, scaled by <see cref="brakeEfficiency"/>.</summary>
    public float brakeTorque = 16000f;

    /// <summary>-1 full reverse … 1 full throttle.</summary>
    public float throttleInput;

    /// <summary>0 … 1, the brakes alone: they stop the vehicle and hold it, never reverse it (negative throttle does that).</summary>
    public float brakeInput;

    /// <summary>-1 full left … 1 full right.</summary>
    public float steerInput;

    public GasPedal? gasPedal;
    public BrakePedal? brakePedal;

    /// <summary>Engine push, m/s² of the whole vehicle at full throttle.</summary>
    public float motorAcceleration = 9f;

    /// <summary>Top speed backwards, km/h.</summary>
    public float reverseSpeed = 35f;

    /// <summary>Share of the brake torque that reaches the road; keeps the stopping distance believable.</summary>
    public float brakeEfficiency = 0.25f;

    /// <summary>Front-wheel angle at full steer, degrees, at a standstill and at top speed.</summary>
    public float maxSteerAngle = 35f;
    public float highSpeedSteerAngle = 8f;

    /// <summary>Tank: degrees per second turned on the spot at full steer.</summary>
    public float spotTurnRate = 70f;

    /// <summary>How fast the body's turn rate follows the wheels, per second.</summary>
    public float steerResponse = 8f;

    /// <summary>Side-slip removed per second at each wheel on the ground (higher grips harder).</summary>
    public float sidewaysGrip = 10f;

    /// <summary>Side force limit as a share of the wheel's load; past it the vehicle slides.</summary>
    public float gripLimit = 1.4f;

    /// <summary>Suspension travel, metres; spring frequency, Hz; damping, share of critical.</summary>
    public float suspensionDistance = 0.3f;
    public float suspensionFrequency = 2f;
    public float suspensionDamping = 0.6f;

    /// <summary>Slowing when coasting, m/s², and air drag per (m/s)².</summary>
    public float rollingResistance = 0.4f;
    public float airDrag = 0.0004f;

    /// <summary>How strongly the body rights itself, per second (bikes need a lot, cars a little).</summary>
    public float uprightStrength = 2f;

    /// <summary>Below this speed, with no throttle, the vehicle is held still, km/h.</summary>
    public float stopSpeed = 0.5f;

    /// <summary>The wheels; left empty, a layout for <see cref="vehicleType"/> is made from the body's box collider.</summary>
    public VehicleWheel[] wheels = Array.Empty<VehicleWheel>();

    /// <summary>Layers the wheels stand on.</summary>
    public int groundMask = Physics.Physics.DefaultRaycastLayers;

    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] private readonly RaycastHit[] _hits = new RaycastHit[8];
    [NonSerialized] private float _currentSpeed;
    [NonSerialized] private float _forwardSpeed;
    [NonSerialized] private int _groundedWheels;
    [NonSerialized] private bool _reportedBadInput;
    [NonSerialized] private Vector3 _lastPosition;
    [NonSerialized] private bool _hasLastPosition;

    /// <summary>
    /// Speed over the ground, km/h; exactly 0 when the vehicle stands still. A kinematic vehicle (moved by a
    /// cut-scene or a path) reports the speed it is moved at.
    /// </summary>
    public float CurrentSpeed => _currentSpeed;

    /// <summary>Signed speed along the vehicle's forward axis, m/s.</summary>
    public float forwardSpeed => _forwardSpeed;

    /// <summary>Wheels on the ground at the last physics step.</summary>
    public int groundedWheelCount => _groundedWheels;

    public Rigidbody? body => _rb;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        if (_rb is null)
        {
            _rb = gameObject.AddComponent<Rigidbody>();
            _rb.mass = vehicleType == VehicleKind.Tank ? 8000f : vehicleType == VehicleKind.Bike ? 250f : 1200f;
        }
        _rb.angularDrag = 1f;
        if (wheels.Length == 0) wheels = DefaultWheels();
    }

    protected override void OnEnable()
    {
        // A vehicle brought back into the world (a form switch shows it again) starts at rest where it is put,
        // not with the speed it had when it was hidden.
        Rigidbody? rb = _rb;
        if (rb is not null && !rb.isKinematic)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].grounded = false;
            wheels[i].compression = 0f;
            wheels[i].lastCompression = 0f;
        }
        _currentSpeed = 0f;
        _forwardSpeed = 0f;
        _hasLastPosition = false;
    }

    /// <summary>A wheel at each corner of the body's box (narrow outriggers for a bike, six rollers for a tank).</summary>
    private VehicleWheel[] DefaultWheels()
    {
        var box = GetComponent<BoxCollider>();
        Vector3 size = box?.size ?? new Vector3(1.8f, 1f, 4f);
        Vector3 centre = box?.center ?? new Vector3(0f, 0.8f, 0f);
        float bottom = centre.Y - size.Y * 0.5f;
        float halfWidth = size.X * 0.5f - 0.15f;
        float halfLength = size.Z * 0.5f - 0.45f;
        float r = 0.35f;
        switch (vehicleType)
        {
            case VehicleKind.Bike:
                halfWidth = 0.15f;
                r = 0.33f;
                break;
            case VehicleKind.Cart:
                r = 0.25f;
                break;
            case VehicleKind.Tank:
                r = 0.4f;
                return new[]
                {
                    new VehicleWheel(new Vector3(-halfWidth, bottom, halfLength), r, false, true),
                    new VehicleWheel(new Vector3(halfWidth, bottom, halfLength), r, false, true),
                    new VehicleWheel(new Vector3(-halfWidth, bottom, centre.Z), r, false, true),
                    new VehicleWheel(new Vector3(halfWidth, bottom, centre.Z), r, false, true),
                    new VehicleWheel(new Vector3(-halfWidth, bottom, -halfLength), r, false, true),
                    new VehicleWheel(new Vector3(halfWidth, bottom, -halfLength), r, false, true),
                };
        }
        bool frontDrive = vehicleType == VehicleKind.Bike;
        return new[]
        {
            new VehicleWheel(new Vector3(-halfWidth, bottom, halfLength), r, true, frontDrive),
            new VehicleWheel(new Vector3(halfWidth, bottom, halfLength), r, true, frontDrive),
            new VehicleWheel(new Vector3(-halfWidth, bottom, -halfLength), r, false, true),
            new VehicleWheel(new Vector3(halfWidth, bottom, -halfLength), r, false, true),
        };
    }

    protected override void FixedUpdate()
    {
        Rigidbody rb = _rb!;
        if (rb.isKinematic || !rb.isActiveAndEnabled) return;
        float dt = Time.deltaTime;
        if (!(dt > 0f)) return;

        ReadInputs(out float throttle, out float brake, out float steer);

        Transform t = transform;
        Quaternion rot = t.rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 v = rb.velocity;
        _forwardSpeed = Vector3.Dot(v, fwd);
        float mass = rb.mass;
        int n = wheels.Length;
        if (n == 0) return;

        // ---- suspension ----
        float wheelMass = mass / n;
        float omega = 2f * MathF.PI * MathF.Max(0.1f, suspensionFrequency);
        float k = wheelMass * omega * omega;
        float c = 2f * Mathf.Clamp01(suspensionDamping) * wheelMass * omega;
        _groundedWheels = 0;
        int drivenGrounded = 0;
        Vector3 groundNormal = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            VehicleWheel w = wheels[i];
            Vector3 mount = t.TransformPoint(w.localPosition) + up * suspensionDistance;
            float reach = suspensionDistance + w.radius;
            w.lastCompression = w.compression;
            if (CastWheel(mount, -up, reach, out RaycastHit hit))
            {
                w.grounded = true;
                w.compression = reach - hit.distance;
                w.contactPoint = hit.point;
                w.contactNormal = hit.normal;
                float compressionSpeed = (w.compression - w.lastCompression) / dt;
                float force = k * w.compression + c * compressionSpeed;
                // Bottoming out is what the body's own collider is for; the spring only pushes.
                if (force > 0f) rb.AddForceAtPosition(up * force, mount);
                _groundedWheels++;
                if (w.drives) drivenGrounded++;
                groundNormal += hit.normal;
            }
            else
            {
                w.grounded = false;
                w.compression = 0f;
            }
        }

        if (_groundedWheels == 0)
        {
            Upright(rb, up, Vector3.UnitY, dt * 0.5f);
            UpdateSpeedReadout(v, throttle, airborne: true);
            return;
        }
        groundNormal = Vector3.Normalize(groundNormal);

        // ---- engine, brakes, reverse ----
        float topSpeed = MathF.Max(0f, speed) / 3.6f;
        float backSpeed = MathF.Max(0f, reverseSpeed) / 3.6f;
        float drive = 0f; // wanted acceleration along forward, m/s²
        float braking = 0f; // wanted deceleration against the motion, m/s²
        if (brake > 0f) braking += brake * BrakeDeceleration();
        if (throttle > 0f)
        {
            if (_forwardSpeed < -0.5f) braking += throttle * BrakeDeceleration();
            else drive = throttle * motorAcceleration * Taper(_forwardSpeed, topSpeed);
        }
        else if (throttle < 0f)
        {
            if (_forwardSpeed > 0.5f) braking += -throttle * BrakeDeceleration();
            else drive = throttle * motorAcceleration * Taper(-_forwardSpeed, backSpeed);
        }

        Vector3 groundFwd = fwd - groundNormal * Vector3.Dot(fwd, groundNormal);
        if (groundFwd.LengthSquared() > 1e-6f) groundFwd = Vector3.Normalize(groundFwd);
        float share = (float)_groundedWheels / n;

        if (drive != 0f && drivenGrounded > 0)
        {
            rb.WakeUp();
            rb.AddForce(groundFwd * (drive * mass * share), ForceMode.Force);
        }

        // Coasting, braking, or held above the top speed (a nitro just ended): the road and the air slow it.
        // While the engine pushes, it is taken to overcome them, so the top speed is the one set.
        float along = _forwardSpeed;
        if (drive == 0f) braking += rollingResistance + airDrag * along * along;
        if (braking > 0f && MathF.Abs(along) > 1e-4f)
        {
            // Never more than what stops the vehicle this step: brakes do not push it backwards.
            float dv = MathF.Min(braking * share * dt, MathF.Abs(along));
            rb.AddForce(groundFwd * (-MathF.Sign(along) * dv), ForceMode.VelocityChange);
        }

        // ---- side grip ----
        for (int i = 0; i < n; i++)
        {
            VehicleWheel w = wheels[i];
            if (!w.grounded) continue;
            Vector3 wheelRight = right;
            if (w.steers && vehicleType != VehicleKind.Tank)
            {
                float angle = SteerAngle(steer) * Mathf.Deg2Rad;
                wheelRight = Vector3.Transform(Vector3.UnitX, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            }
            Vector3 pv = rb.GetPointVelocity(w.contactPoint);
            float slip = Vector3.Dot(pv, wheelRight);
            float load = MathF.Max(0f, k * w.compression);
            float grip = vehicleType == VehicleKind.Tank ? sidewaysGrip * 2f : sidewaysGrip;
            float lateral = -slip * wheelMass * grip;
            float limit = gripLimit * MathF.Max(load, wheelMass * 9.81f * 0.5f);
            lateral = Mathf.Clamp(lateral, -limit, limit);
            rb.AddForce(wheelRight * lateral, ForceMode.Force);
        }

        // ---- steering ----
        float yawRate; // rad/s wanted about the body's up axis
        if (vehicleType == VehicleKind.Tank)
        {
            yawRate = steer * spotTurnRate * Mathf.Deg2Rad;
            if (steer != 0f) rb.WakeUp();
        }
        else
        {
            float wheelBase = WheelBase();
            float angle = SteerAngle(steer) * Mathf.Deg2Rad;
            yawRate = _forwardSpeed * MathF.Tan(angle) / MathF.Max(0.5f, wheelBase);
        }
        Vector3 av = rb.angularVelocity;
        float currentYaw = Vector3.Dot(av, up);
        float change = (yawRate - currentYaw) * MathF.Min(1f, steerResponse * dt) * share;
        rb.AddTorque(up * change, ForceMode.VelocityChange);

        Upright(rb, up, groundNormal, dt);
        HoldStill(rb, v, throttle, steer);
        UpdateSpeedReadout(v, throttle, airborne: false);
    }

    private void ReadInputs(out float throttle, out float brake, out float steer)
    {
        throttle = throttleInput;
        brake = brakeInput;
        steer = steerInput;
        if (!float.IsFinite(throttle) || !float.IsFinite(brake) || !float.IsFinite(steer))
        {
            if (!_reportedBadInput)
            {
                _reportedBadInput = true;
                Debug.LogWarning($"'{name}': driving input is not a number (throttle {throttle}, brake {brake}, steer {steer}); ignoring it.");
            }
            throttle = float.IsFinite(throttle) ? throttle : 0f;
            brake = float.IsFinite(brake) ? brake : 0f;
            steer = float.IsFinite(steer) ? steer : 0f;
        }
        if (Alive(gasPedal) && gasPedal!.isActiveAndEnabled) throttle = MathF.Max(throttle, gasPedal.input);
        // The on-screen brake is a reverse pedal too: against the motion it brakes, at a standstill it backs up.
        if (Alive(brakePedal) && brakePedal!.isActiveAndEnabled && brakePedal.input > 0f) throttle -= brakePedal.input;
        throttle = Mathf.Clamp(throttle, -1f, 1f);
        brake = Mathf.Clamp01(brake);
        steer = Mathf.Clamp(steer, -1f, 1f);
    }

    private bool CastWheel(Vector3 origin, Vector3 down, float reach, out RaycastHit ground)
    {
        int count = Physics.Physics.RaycastNonAlloc(origin, down, _hits, reach, groundMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = _hits[i];
            _hits[i] = default;
            if (h.collider.attachedRigidbody == _rb) continue;
            ground = h;
            for (int j = i + 1; j < count; j++) _hits[j] = default;
            return true;
        }
        ground = default;
        return false;
    }

    /// <summary>Full push below the top speed, easing off over the last 5 % of it, none above.</summary>
    private static float Taper(float current, float top)
    {
        if (!(top > 0f)) return 0f;
        return Mathf.Clamp01((top - current) / (0.05f * top));
    }

    private float BrakeDeceleration()
    {
        float r = 0f;
        for (int i = 0; i < wheels.Length; i++) r += wheels[i].radius;
        r = wheels.Length > 0 ? r / wheels.Length : 0.35f;
        float mass = _rb!.mass;
        return MathF.Max(0f, brakeTorque) / MathF.Max(0.05f, r) / MathF.Max(1f, mass) * MathF.Max(0f, brakeEfficiency);
    }

    private float SteerAngle(float steer)
    {
        float topSpeed = MathF.Max(1f, speed / 3.6f);
        float t = Mathf.Clamp01(MathF.Abs(_forwardSpeed) / topSpeed);
        return steer * Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, MathF.Sqrt(t));
    }

    private float WheelBase()
    {
        float front = float.NegativeInfinity, back = float.PositiveInfinity;
        for (int i = 0; i < wheels.Length; i++)
        {
            float z = wheels[i].localPosition.Z;
            front = MathF.Max(front, z);
            back = MathF.Min(back, z);
        }
        return wheels.Length > 1 ? front - back : 2.5f;
    }

    /// <summary>Turns the body's up axis toward <paramref name="target"/> with a gentle spring (no effect on yaw).</summary>
    private void Upright(Rigidbody rb, Vector3 up, Vector3 target, float dt)
    {
        if (!(uprightStrength > 0f)) return;
        Vector3 axis = Vector3.Cross(up, target);
        float sin = axis.Length();
        if (sin < 1e-4f) return;
        float angle = MathF.Asin(MathF.Min(1f, sin));
        if (Vector3.Dot(up, target) < 0f) angle = MathF.PI - angle;
        axis /= sin;
        Vector3 av = rb.angularVelocity;
        float spin = Vector3.Dot(av, axis);
        float wanted = angle * uprightStrength;
        float change = (wanted - spin) * MathF.Min(1f, uprightStrength * dt);
        rb.AddTorque(axis * change, ForceMode.VelocityChange);
    }

    /// <summary>A vehicle left alone below <see cref="stopSpeed"/> parks: no creeping, no slow spin.</summary>
    private void HoldStill(Rigidbody rb, Vector3 v, float throttle, float steer)
    {
        if (throttle != 0f || (vehicleType == VehicleKind.Tank && steer != 0f)) return;
        if (_groundedWheels * 2 < wheels.Length) return;
        float stop = MathF.Max(0f, stopSpeed) / 3.6f;
        Vector3 flat = v - Vector3.UnitY * v.Y;
        if (flat.Length() > stop) return;
        rb.AddForce(-flat, ForceMode.VelocityChange);
        Vector3 av = rb.angularVelocity;
        rb.AddTorque(new Vector3(0f, -av.Y, 0f), ForceMode.VelocityChange);
    }

    /// <summary>Without the solver there is no velocity to read: the speed is what the transform moved this frame.</summary>
    private void MeasureMovedSpeed(Transform t)
    {
        Vector3 p = t.position;
        float dt = Time.deltaTime;
        if (_hasLastPosition && dt > 0f)
        {
            Vector3 d = p - _lastPosition;
            Vector3 f = t.forward;
            _forwardSpeed = Vector3.Dot(d, f) / dt;
            _currentSpeed = MathF.Sqrt(d.X * d.X + d.Z * d.Z) / dt * 3.6f;
        }
        else if (dt > 0f)
        {
            _currentSpeed = 0f;
            _forwardSpeed = 0f;
        }
        _lastPosition = p;
        _hasLastPosition = true;
    }

    private void UpdateSpeedReadout(Vector3 v, float throttle, bool airborne)
    {
        float s = new Vector3(v.X, airborne ? v.Y : 0f, v.Z).Length() * 3.6f;
        // Parked (held still this step): report a clean zero, which is what wheel animations wait for.
        if (!airborne && throttle == 0f && _groundedWheels * 2 >= wheels.Length && s <= MathF.Max(0f, stopSpeed)) s = 0f;
        _currentSpeed = s;
    }

    protected override void Update()
    {
        Transform t = transform;
        if (_rb is not null && _rb.isKinematic) MeasureMovedSpeed(t);

        // Wheel models follow the contacts and spin with the distance rolled.
        for (int i = 0; i < wheels.Length; i++)
        {
            VehicleWheel w = wheels[i];
            if (w.visual is null) continue;
            Vector3 local = w.localPosition + new Vector3(0f, w.grounded ? w.compression : 0f, 0f);
            w.spin += _forwardSpeed * Time.deltaTime / MathF.Max(0.05f, w.radius) * Mathf.Rad2Deg;
            w.spin = Mathf.Repeat(w.spin, 360f);
            float steerDeg = w.steers && vehicleType != VehicleKind.Tank ? SteerAngle(Mathf.Clamp(steerInput, -1f, 1f)) : 0f;
            Quaternion r = t.rotation * Rotation.Euler(w.spin, steerDeg, 0f);
            w.visual.SetPositionAndRotation(t.TransformPoint(local), r);
        }
    }
}
