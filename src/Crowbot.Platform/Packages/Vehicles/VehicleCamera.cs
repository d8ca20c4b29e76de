using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Platform.Packages.Vehicles;

/// <summary>
/// Chases a vehicle from behind and above. The heading trails the vehicle's smoothly but never more than
/// <see cref="maxYawLag"/> behind, and the camera keeps its place behind that heading, so the vehicle stays in the
/// middle of the view, seen from behind, in turns and at any speed. The view widens with speed between
/// <see cref="thirdPersonFOVMin"/> and <see cref="thirdPersonFOVMax"/> while the camera comes in to match, so the
/// vehicle keeps its size on screen and only the street rushes by. A ball swept from the vehicle to the camera
/// pulls it in front of any wall in between, so a building never fills the screen. Put it on the camera's object
/// (or on a parent of the <see cref="Camera"/>); it moves in LateUpdate, after the vehicle moved.
/// </summary>
public class VehicleCamera : Behaviour
{
    /// <summary>The vehicle followed.</summary>
    public VehicleController? target;

    /// <summary>Optional: trail this transform's heading instead of the vehicle's (a turret the player aims).</summary>
    public Transform? headingFrom;

    /// <summary>Behind and above the vehicle's origin, metres.</summary>
    public float distance = 6.5f;
    public float height = 2.2f;

    /// <summary>The point looked at, above the vehicle's origin.</summary>
    public float lookHeight = 1f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float positionSmoothing = 6f;
    public float rotationSmoothing = 4f;
    public float fovSmoothing = 3f;

    /// <summary>The view angle <see cref="distance"/> and <see cref="height"/> are set for; a wider view brings the camera in.</summary>
    public float baseFieldOfView = 50f;

    /// <summary>The most the camera's heading lags the vehicle's in a turn, degrees: past it the vehicle would turn side-on.</summary>
    public float maxYawLag = 22f;

    /// <summary>The third-person view angle at a standstill and at the vehicle's top speed, degrees.</summary>
    public float thirdPersonFOVMin = 50f;
    public float thirdPersonFOVMax = 60f;

    /// <summary>
    /// Degrees added to the lens on top of that range (the player's wider or narrower view); the range itself, and
    /// whatever widens it (a nitro), work as before from there.
    /// </summary>
    public float fieldOfViewOffset;

    /// <summary>Kept between the camera and a wall it is pulled in front of.</summary>
    public float collisionRadius = 0.3f;
    public float minDistance = 1f;
    public int collisionMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>The lens; found on this object or its children when not set.</summary>
    public Camera? cam;

    [NonSerialized] private readonly RaycastHit[] _hits = new RaycastHit[16];
    [NonSerialized] private bool _snap = true;
    [NonSerialized] private float _yaw;
    [NonSerialized] private Vector3 _position;
    [NonSerialized] private float _fov = float.NaN;

    /// <summary>The view angle now, degrees, before <see cref="fieldOfViewOffset"/>; always within the current range.</summary>
    public float fieldOfView => float.IsNaN(_fov) ? thirdPersonFOVMin : _fov;

    /// <summary>Whether the last frame pulled the camera in front of something.</summary>
    public bool isPulledIn { get; private set; }

    protected override void Awake()
    {
        cam ??= GetComponentInChildren<Camera>();
    }

    protected override void OnEnable()
    {
        // Switching into a vehicle shows the camera in place at once, not swooping in from where it was left.
        _snap = true;
    }

    protected override void LateUpdate()
    {
        VehicleController? v = target;
        if (!Alive(v)) return;
        float dt = Time.deltaTime;
        Transform vt = v!.transform;
        Vector3 vpos = vt.position;
        if (!float.IsFinite(vpos.X) || !float.IsFinite(vpos.Y) || !float.IsFinite(vpos.Z)) return;

        Vector3 f = headingFrom is not null && Alive(headingFrom) ? headingFrom.forward : vt.forward;
        float heading = f.X * f.X + f.Z * f.Z > 1e-6f ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg : _yaw;
        float rt = Blend(rotationSmoothing, dt);
        float pt = Blend(positionSmoothing, dt);
        if (_snap)
        {
            _yaw = heading;
            rt = pt = 1f;
        }
        _yaw += Mathf.DeltaAngle(_yaw, heading) * rt;
        float lag = Mathf.DeltaAngle(heading, _yaw);
        if (MathF.Abs(lag) > maxYawLag) _yaw = heading + MathF.Sign(lag) * maxYawLag;

        UpdateFieldOfView(v, dt);
        // A wider view would shrink the vehicle: come in as much as the view widens (the tangent of half the angle).
        float near = MathF.Tan(baseFieldOfView * 0.5f * Mathf.Deg2Rad);
        float now = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float keep = now > 1e-4f ? near / now : 1f;

        Vector3 look = vpos + new Vector3(0f, lookHeight, 0f);
        Vector3 offset = Vector3.Transform(new Vector3(0f, height - lookHeight, -distance) * keep, Rotation.Euler(0f, _yaw, 0f));
        Vector3 desired = look + offset;
        // Only the height is eased (bumps and kerbs); along the street the camera keeps its place behind the vehicle,
        // so speed never leaves the vehicle small in the distance.
        if (_snap) _position = desired;
        else _position = new Vector3(desired.X, Mathf.Lerp(_position.Y, desired.Y, pt), desired.Z);
        Vector3 placed = PullIn(look, _position, v);

        transform.SetPositionAndRotation(placed, Rotation.LookRotation(look - placed));
        _snap = false;
    }

    /// <summary>How far the camera's heading lags the vehicle's (or its heading source's) now, degrees.</summary>
    public float yawLag
    {
        get
        {
            VehicleController? v = target;
            if (v is null || !Alive(v)) return 0f;
            Vector3 f = headingFrom is not null && Alive(headingFrom) ? headingFrom.forward : v.transform.forward;
            return MathF.Abs(Mathf.DeltaAngle(MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, _yaw));
        }
    }

    private Vector3 PullIn(Vector3 look, Vector3 wanted, VehicleController v)
    {
        Vector3 d = wanted - look;
        float len = d.Length();
        isPulledIn = false;
        if (len < 1e-4f) return wanted;
        Vector3 dir = d / len;
        float reach = len + collisionRadius;
        int count = Physics.Physics.RaycastNonAlloc(look, dir, _hits, reach, collisionMask, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        Transform own = v.transform;
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = _hits[i];
            _hits[i] = default;
            Collider c = h.collider;
            if (Own(c, v, own)) continue;
            if (h.distance - collisionRadius < best) best = h.distance - collisionRadius;
        }
        // A ball as wide as the lens, so a wall at the side of the view is met too, not only one straight behind.
        if (collisionRadius > 0f && Physics.Physics.SphereCast(look, collisionRadius, dir, out RaycastHit ball, len, collisionMask, QueryTriggerInteraction.Ignore)
            && !Own(ball.collider, v, own) && ball.distance < best)
        {
            best = ball.distance;
        }
        if (float.IsPositiveInfinity(best)) return wanted;
        isPulledIn = true;
        float keep = MathF.Max(MathF.Min(minDistance, len), best);
        return look + dir * MathF.Min(len, keep);
    }

    private static bool Own(Collider c, VehicleController v, Transform own) =>
        c.attachedRigidbody == v.body || c.transform == own || c.transform.IsChildOf(own);

    private void UpdateFieldOfView(VehicleController v, float dt)
    {
        float lo = MathF.Min(thirdPersonFOVMin, thirdPersonFOVMax);
        float hi = MathF.Max(thirdPersonFOVMin, thirdPersonFOVMax);
        float top = MathF.Max(1f, v.speed);
        float t = Mathf.Clamp01(v.CurrentSpeed / top);
        float wanted = Mathf.Lerp(thirdPersonFOVMin, thirdPersonFOVMax, t);
        if (float.IsNaN(_fov) || _snap) _fov = wanted;
        else _fov = Mathf.Lerp(_fov, wanted, Blend(fovSmoothing, dt));
        // A new range (the nitro sets one) holds at once, whatever the smoothing still owes.
        _fov = Mathf.Clamp(_fov, lo, hi);
        if (cam is not null) cam.fieldOfView = Math.Clamp(_fov + (float.IsFinite(fieldOfViewOffset) ? fieldOfViewOffset : 0f), 1f, 170f);
    }

    private static float Blend(float rate, float dt) => rate > 0f ? 1f - MathF.Exp(-rate * dt) : 1f;
}
