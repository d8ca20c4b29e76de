using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Platform.Packages.Characters;

/// <summary>
/// Walks an upright capsule through the world: moves relative to the camera from <see cref="moveInput"/>, turns to
/// face where it goes, runs, jumps when <see cref="isJumping"/> is set, falls under gravity, slides along walls and
/// steps up kerbs up to <see cref="stepOffset"/>. It sweeps its own capsule instead of letting the solver push it,
/// so it never jitters against walls and never gets launched by a corner.
/// <para>
/// The object needs a <see cref="CapsuleCollider"/> (one is added if missing) and a kinematic
/// <see cref="Rigidbody"/> (added if missing): the kinematic body is what lets trigger volumes notice the
/// character and lets it shove loose dynamic bodies out of its way. Movement runs in Update with the frame time,
/// so the character never lags a frame behind the camera following it.
/// </para>
/// </summary>
public class ThirdPersonCharacter : Behaviour
{
    /// <summary>Stick-style input: x to the right, y forward, length up to 1 (longer is clamped). Fed by input code.</summary>
    public Vector2 moveInput;

    /// <summary>Run instead of walk.</summary>
    public bool run;

    /// <summary>
    /// Set to make the character jump; taken back to false at take-off. A request made in the air waits
    /// <see cref="jumpBufferTime"/> for the ground and is then dropped.
    /// </summary>
    public bool isJumping;

    /// <summary>The view the input is relative to; null means the main camera, and without one the world axes.</summary>
    public Transform? cameraTransform;

    public float walkSpeed = 2.5f;
    public float runSpeed = 6f;

    /// <summary>How fast the horizontal velocity reaches the wanted one, m/s², on the ground and in the air.</summary>
    public float groundAcceleration = 30f;
    public float airAcceleration = 8f;

    /// <summary>Degrees per second the character turns toward its movement.</summary>
    public float turnSpeed = 600f;

    /// <summary>Upward speed at take-off, m/s.</summary>
    public float jumpPower = 8f;

    public float gravityMultiplier = 2f;

    /// <summary>The tallest ledge the character walks onto without jumping.</summary>
    public float stepOffset = 0.35f;

    /// <summary>The steepest ground, in degrees, that counts as floor.</summary>
    public float slopeLimit = 50f;

    /// <summary>How much thinner than the capsule the sweeps are, so a capsule resting on a surface still sees it.</summary>
    public float skinWidth = 0.02f;

    public float jumpBufferTime = 0.2f;

    /// <summary>Layers the character collides with and stands on.</summary>
    public int collisionMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Fed with float "Speed" (0 still, 1 full run), bool "Grounded" and bool "Jump" (airborne after a jump).</summary>
    public Animator? animator;

    [NonSerialized] private readonly CapsuleCaster _caster = new();
    [NonSerialized] private CapsuleCollider? _capsule;
    [NonSerialized] private Vector3 _horizontalVelocity;
    [NonSerialized] private float _verticalVelocity;
    [NonSerialized] private bool _grounded;
    [NonSerialized] private bool _jumped;
    [NonSerialized] private float _jumpRequestTime = -1f;
    [NonSerialized] private bool _badInputReported;
    [NonSerialized] private Vector3 _groundNormal = Vector3.UnitY;
    [NonSerialized] private float _footOffset;
    [NonSerialized] private AnimatorController? _fedController;
    [NonSerialized] private bool _hasSpeed, _hasGrounded, _hasJump;
    [NonSerialized] private int _fedParameterCount = -1;
    [NonSerialized] private Vector3 _lungeVelocity;
    [NonSerialized] private float _lungeLeft;

    private static readonly int SpeedHash = Animator.StringToHash("Speed");
    private static readonly int GroundedHash = Animator.StringToHash("Grounded");
    private static readonly int JumpHash = Animator.StringToHash("Jump");

    /// <summary>Standing on walkable ground after the last move.</summary>
    public bool isGrounded => _grounded;

    /// <summary>The velocity the character moved with in the last frame.</summary>
    public Vector3 velocity => _horizontalVelocity + new Vector3(0f, _verticalVelocity, 0f);

    /// <summary>Horizontal speed as a share of <see cref="runSpeed"/>, the value given to the animator.</summary>
    public float normalizedSpeed => runSpeed > 0f ? Mathf.Clamp01(HorizontalLength(_horizontalVelocity) / runSpeed) : 0f;

    /// <summary>The normal of the ground last stood on.</summary>
    public Vector3 groundNormal => _groundNormal;

    /// <summary>True while a <see cref="Lunge"/> carries the character.</summary>
    public bool isLunging => _lungeLeft > 0f;

    /// <summary>
    /// Carries the character along <paramref name="velocity"/> (horizontal, metres a second) for
    /// <paramref name="seconds"/> of game time, whatever the movement input says, through the same sweeps as a
    /// walk: a short step in, stopped by what is in the way. A lunge replaces one still running.
    /// </summary>
    public void Lunge(Vector3 velocity, float seconds)
    {
        velocity.Y = 0f;
        if (!(seconds > 0f) || !float.IsFinite(seconds) || !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Z)) return;
        _lungeVelocity = velocity;
        _lungeLeft = seconds;
    }

    protected override void Awake()
    {
        _capsule = GetComponent<CapsuleCollider>();
        if (_capsule is null)
        {
            _capsule = gameObject.AddComponent<CapsuleCollider>();
            _capsule.radius = 0.3f;
            _capsule.height = 1.8f;
            _capsule.center = new Vector3(0f, 0.9f, 0f);
        }
        Rigidbody? rb = GetComponent<Rigidbody>();
        if (rb is null)
        {
            rb = gameObject.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        else if (!rb.isKinematic)
        {
            // A dynamic body would fight the sweeps; the character moves itself.
            rb.isKinematic = true;
        }
        animator ??= GetComponentInChildren<Animator>();
    }

    protected override void OnEnable()
    {
        _lungeLeft = 0f;
        _horizontalVelocity = Vector3.Zero;
        _verticalVelocity = 0f;
        _jumped = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!(dt > 0f)) return;
        SyncShape();

        Vector3 wish = WishVelocity();
        bool lunging = _lungeLeft > 0f;
        if (lunging)
        {
            // The last frame of a lunge covers only what is left of it, and the lunge's speed is not kept after:
            // a step in ends where it was aimed, not a glide later.
            float part = MathF.Min(dt, _lungeLeft);
            _lungeLeft -= dt;
            wish = _lungeVelocity * (part / dt);
        }
        Vector3 foot = transform.position;
        if (!IsFinitePosition(foot)) return;

        if (isJumping && _jumpRequestTime < 0f) _jumpRequestTime = Time.time;
        if (isJumping && Time.time - _jumpRequestTime > jumpBufferTime && !_grounded)
        {
            isJumping = false;
            _jumpRequestTime = -1f;
        }

        float accel = _grounded ? groundAcceleration : airAcceleration;
        _horizontalVelocity = lunging ? wish : MoveTowards(_horizontalVelocity, wish, accel * dt);
        bool lungeEnds = lunging && _lungeLeft <= 0f;

        if (_grounded && isJumping)
        {
            _verticalVelocity = jumpPower;
            _grounded = false;
            _jumped = true;
            isJumping = false;
            _jumpRequestTime = -1f;
        }

        Vector3 move = _horizontalVelocity * dt;
        Vector3 start = foot;
        if (_grounded)
        {
            foot = GroundMove(foot, move);
        }
        else
        {
            _verticalVelocity += Physics.Physics.gravity.Y * gravityMultiplier * dt;
            foot = Slide(foot, move, horizontalOnly: true);
            foot = VerticalMove(foot, _verticalVelocity * dt);
        }
        var footToBottom = new Vector3(0f, _footOffset, 0f);
        foot = _caster.Depenetrate(foot + footToBottom, transform) - footToBottom;

        // What the walls let through is the real velocity: running into a wall does not build up speed.
        Vector3 moved = foot - start;
        var flat = new Vector3(moved.X, 0f, moved.Z) / dt;
        if (HorizontalLength(flat) < HorizontalLength(_horizontalVelocity)) _horizontalVelocity = flat;

        transform.position = foot;
        Turn(wish, dt);
        if (lungeEnds) _horizontalVelocity = Vector3.Zero;
        FeedAnimator();
    }

    private void SyncShape()
    {
        CapsuleCollider c = _capsule!;
        float s = transform.lossyScale.Y;
        _caster.radius = MathF.Max(0.01f, c.radius * MathF.Max(transform.lossyScale.X, transform.lossyScale.Z));
        _caster.height = MathF.Max(_caster.radius * 2f, c.height * s);
        _caster.mask = collisionMask;
        _caster.skin = Mathf.Clamp(skinWidth, 0.001f, _caster.radius * 0.5f);
        // The sweeps measure from the capsule's bottom; the foot is the object's origin when the collider sits on it.
        _footOffset = c.center.Y * s - _caster.height * 0.5f;
    }

    private Vector3 WishVelocity()
    {
        Vector2 input = moveInput;
        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y))
        {
            if (!_badInputReported)
            {
                _badInputReported = true;
                Debug.LogWarning($"'{name}': movement input {input} is not a number; standing still.");
            }
            input = Vector2.Zero;
        }
        float len = input.Length();
        if (len < 1e-3f) return Vector3.Zero;
        if (len > 1f)
        {
            input /= len;
            len = 1f;
        }
        Vector3 forward = Vector3.UnitZ, right = Vector3.UnitX;
        Transform? view = cameraTransform;
        if (!Alive(view)) view = Camera.main?.transform;
        if (view is not null)
        {
            Vector3 f = view.forward;
            f.Y = 0f;
            if (f.LengthSquared() < 1e-6f)
            {
                // Looking straight down: the camera's up shows where forward is on the ground.
                f = view.up;
                f.Y = 0f;
            }
            if (f.LengthSquared() > 1e-6f)
            {
                forward = Vector3.Normalize(f);
                right = Vector3.Cross(Vector3.UnitY, forward);
            }
        }
        Vector3 dir = forward * input.Y + right * input.X;
        float speed = run ? runSpeed : walkSpeed;
        return dir * speed;
    }

    /// <summary>On the ground: lift by the step height, slide forward, drop back down onto whatever is there.</summary>
    private Vector3 GroundMove(Vector3 foot, Vector3 move)
    {
        float skin = _caster.skin;
        Vector3 bottom = foot + new Vector3(0f, _footOffset, 0f);
        bool moving = move.LengthSquared() > 1e-10f;

        float up = 0f;
        if (moving)
        {
            up = stepOffset;
            if (_caster.Cast(bottom, Vector3.UnitY, up + skin, out RaycastHit ceiling)) up = MathF.Max(0f, ceiling.distance - skin);
        }
        Vector3 raised = bottom + new Vector3(0f, up, 0f);
        if (moving) raised = Slide(raised, move, horizontalOnly: true, fromFoot: false);

        float drop = up + stepOffset + skin;
        if (_caster.Cast(raised, -Vector3.UnitY, drop, out RaycastHit ground))
        {
            Vector3 landed = raised - new Vector3(0f, MathF.Max(0f, ground.distance - skin), 0f);
            bool walkable = StandsOn(ground, move);
            if (walkable || landed.Y <= bottom.Y + 1e-3f)
            {
                _grounded = walkable;
                _groundNormal = ground.normal;
                if (_grounded) _verticalVelocity = 0f;
                return landed - new Vector3(0f, _footOffset, 0f);
            }
            // The step landed on something too steep to stand on: treat it as a wall instead.
            Vector3 flat = Slide(bottom, move, horizontalOnly: true, fromFoot: false);
            return flat - new Vector3(0f, _footOffset, 0f);
        }

        // Nothing within a step below: walked off an edge.
        _grounded = false;
        _jumped = false;
        _verticalVelocity = 0f;
        return raised - new Vector3(0f, up + _footOffset, 0f);
    }

    private Vector3 VerticalMove(Vector3 foot, float dy)
    {
        if (dy == 0f) return foot;
        float skin = _caster.skin;
        Vector3 bottom = foot + new Vector3(0f, _footOffset, 0f);
        Vector3 dir = dy > 0f ? Vector3.UnitY : -Vector3.UnitY;
        float dist = MathF.Abs(dy);
        if (!_caster.Cast(bottom, dir, dist + skin, out RaycastHit hit))
        {
            return foot + new Vector3(0f, dy, 0f);
        }
        float travel = MathF.Max(0f, hit.distance - skin);
        bottom += dir * travel;
        if (dy > 0f)
        {
            // Head hit a ceiling.
            _verticalVelocity = 0f;
            return bottom - new Vector3(0f, _footOffset, 0f);
        }
        _groundNormal = hit.normal;
        if (StandsOn(hit, _horizontalVelocity))
        {
            _grounded = true;
            _jumped = false;
            _verticalVelocity = 0f;
            return bottom - new Vector3(0f, _footOffset, 0f);
        }
        // Too steep: slide down along it.
        Vector3 rest = dir * (dist - travel);
        rest -= hit.normal * Vector3.Dot(rest, hit.normal);
        bottom = Slide(bottom, rest, horizontalOnly: false, fromFoot: false);
        return bottom - new Vector3(0f, _footOffset, 0f);
    }

    /// <summary>Collide-and-slide: move, stop short of what is hit, carry on along its surface (four tries).</summary>
    private Vector3 Slide(Vector3 point, Vector3 move, bool horizontalOnly, bool fromFoot = true)
    {
        float skin = _caster.skin;
        Vector3 bottom = fromFoot ? point + new Vector3(0f, _footOffset, 0f) : point;
        Vector3 original = move;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            float dist = move.Length();
            if (dist < 1e-6f) break;
            Vector3 dir = move / dist;
            // Look far enough ahead to see a surface the skin would reach on a slanting approach too.
            if (!_caster.Cast(bottom, dir, dist + skin * 5f, out RaycastHit hit))
            {
                bottom += move;
                break;
            }
            // Stop a skin short of the surface measured along its normal, so a glancing approach does not
            // creep closer frame after frame.
            float along = MathF.Max(1e-4f, -Vector3.Dot(dir, hit.normal));
            float travel = MathF.Max(0f, hit.distance - skin / along);
            bottom += dir * travel;
            move = dir * (dist - travel);
            Vector3 n = hit.normal;
            if (horizontalOnly)
            {
                n.Y = 0f;
                if (n.LengthSquared() < 1e-8f) break;
                n = Vector3.Normalize(n);
            }
            move -= n * Vector3.Dot(move, n);
            if (Vector3.Dot(move, original) <= 0f) break;
        }
        return fromFoot ? bottom - new Vector3(0f, _footOffset, 0f) : bottom;
    }

    private void Turn(Vector3 wish, float dt)
    {
        if (HorizontalLength(wish) < 1e-3f) return;
        float target = MathF.Atan2(wish.X, wish.Z) * Mathf.Rad2Deg;
        float current = transform.eulerAngles.Y;
        float yaw = Mathf.MoveTowardsAngle(current, target, turnSpeed * dt);
        transform.rotation = Rotation.Euler(0f, yaw, 0f);
    }

    private void FeedAnimator()
    {
        Animator? a = animator;
        if (a is null || !a.isInitialized || !a.isActiveAndEnabled) return;
        if (!ReferenceEquals(a.runtimeAnimatorController, _fedController) || a.parameterCount != _fedParameterCount) FindParameters(a);
        if (_hasSpeed) a.SetFloat(SpeedHash, normalizedSpeed);
        if (_hasGrounded) a.SetBool(GroundedHash, _grounded);
        if (_hasJump) a.SetBool(JumpHash, _jumped && !_grounded);
    }

    /// <summary>A robot whose animations do without one of the three parameters is fed the others only.</summary>
    private void FindParameters(Animator a)
    {
        _fedController = a.runtimeAnimatorController;
        _fedParameterCount = a.parameterCount;
        _hasSpeed = _hasGrounded = _hasJump = false;
        IReadOnlyList<AnimatorControllerParameter> ps = a.parameters;
        for (int i = 0; i < ps.Count; i++)
        {
            AnimatorControllerParameter p = ps[i];
            if (p.nameHash == SpeedHash && p.type == AnimatorControllerParameterType.Float) _hasSpeed = true;
            else if (p.nameHash == GroundedHash && p.type == AnimatorControllerParameterType.Bool) _hasGrounded = true;
            else if (p.nameHash == JumpHash && p.type == AnimatorControllerParameterType.Bool) _hasJump = true;
        }
    }

    /// <summary>
    /// Whether the capsule can stand where a downward sweep met the world. A capsule resting on the edge of a
    /// kerb gets a slanted normal from the edge itself; a short ray just past the edge finds the kerb's top, so
    /// an edge counts as floor when the face behind it does, and a steep ramp still does not.
    /// </summary>
    private bool StandsOn(in RaycastHit hit, Vector3 heading)
    {
        if (IsWalkable(hit.normal)) return true;
        if (hit.normal.Y <= 0.01f) return false;
        Vector3 inward = new Vector3(-hit.normal.X, 0f, -hit.normal.Z);
        if (inward.LengthSquared() < 1e-8f) inward = new Vector3(heading.X, 0f, heading.Z);
        if (inward.LengthSquared() < 1e-8f) return false;
        inward = Vector3.Normalize(inward);
        Vector3 origin = hit.point + inward * 0.02f + new Vector3(0f, 0.05f, 0f);
        return Physics.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit face, 0.1f, collisionMask, QueryTriggerInteraction.Ignore)
            && IsWalkable(face.normal);
    }

    private bool IsWalkable(Vector3 normal) => normal.Y >= MathF.Cos(slopeLimit * Mathf.Deg2Rad) - 1e-4f;

    private bool IsFinitePosition(Vector3 p)
    {
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) return true;
        if (!_badInputReported)
        {
            _badInputReported = true;
            Debug.LogWarning($"'{name}': position {p} is not a number; the character does not move.");
        }
        return false;
    }

    private static float HorizontalLength(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-6f) return target;
        return current + d / len * maxDelta;
    }
}
