using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination: plans a route when the destination is set, then
/// each Update (in scaled game time, so it stands still while the game is paused) accelerates along the route's
/// straight segments, follows the ground height, turns to face the way it walks (about the vertical axis only)
/// and keeps clear of other agents.
/// </summary>
/// <remarks>
/// <para>Routes are computed synchronously within the grid's node budget, so <see cref="pathPending"/> is always
/// false and <see cref="remainingDistance"/> is known as soon as <see cref="SetDestination"/> returns: a far
/// destination never reads 0. Without a route (never sent, arrived, stopped by <see cref="ResetPath"/> or by an
/// unreachable destination) <see cref="remainingDistance"/> is 0, so "remainingDistance &lt;= stoppingDistance"
/// reads as "nothing left to walk".</para>
/// <para>An agent that touches another agent already standing at (nearly) the same destination counts as arrived
/// too, and so does one that other agents keep from getting any nearer for a second: a crowd sent to one point
/// spreads round it instead of piling into its centre. A lone agent never gives up this way.</para>
/// </remarks>
public sealed class NavMeshAgent : Behaviour
{
    private const int MaxReplans = 64;

    // A moving destination is searched for again once it has moved this share of the agent's distance to it.
    private const float RepathFraction = 0.1f;

    // A crowded agent that gets no nearer by this much within this time stops: it has reached the crowd.
    private const float ProgressStep = 0.1f;
    private const float StuckSeconds = 1f;
    private const int ReportedOffMesh = 1;
    private const int ReportedBadDestination = 2;
    private const int ReportedNonFinite = 4;

    /// <summary>Top walking speed in metres per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Speed gained or lost per second.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops once the rest of its route is no longer than this.</summary>
    public float stoppingDistance;

    /// <summary>Body radius, for keeping clear of other agents (walls are kept clear by the bake's agent radius).</summary>
    public float radius = 0.5f;

    /// <summary>Height of the object's position above the walking surface (0 when its pivot is at its feet).</summary>
    public float baseOffset;

    /// <summary>Slow down on the last stretch so the agent stops at its destination instead of overshooting.</summary>
    public bool autoBraking = true;

    /// <summary>When false the agent computes its movement (see <see cref="nextPosition"/>) without moving the object.</summary>
    public bool updatePosition = true;

    /// <summary>When false the agent never turns the object.</summary>
    public bool updateRotation = true;

    /// <summary>Area types the agent may walk on.</summary>
    public int areaMask = NavMesh.AllAreas;

    [NonSerialized] internal int systemIndex = -1;
    [NonSerialized] private NavigationSystem? _system;
    [NonSerialized] private NavMeshPath? _path;
    [NonSerialized] private int _corner;
    [NonSerialized] private bool _hasPath;
    [NonSerialized] private bool _isStopped;
    [NonSerialized] private bool _arrived;
    [NonSerialized] private bool _hasDestination;
    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private Vector3 _target;
    [NonSerialized] private Vector3 _plannedFor;
    [NonSerialized] private Vector3 _position;
    [NonSerialized] private bool _positionKnown;
    [NonSerialized] private float _currentSpeed;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector2 _heading;
    [NonSerialized] private int _replans;
    [NonSerialized] private int _reported;
    [NonSerialized] private float _closest;
    [NonSerialized] private float _stuckTime;
    [NonSerialized] private bool _crowded;

    /// <summary>While true the agent stands where it is (its route is kept and resumed when cleared).</summary>
    public bool isStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _currentSpeed = 0f;
                _velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Where the agent is heading, on the mesh; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => _hasDestination ? _destination : nextPosition;
        set => SetDestination(value);
    }

    /// <summary>Distance along the route to its end; 0 without a route (see the remarks on the class).</summary>
    public float remainingDistance => _hasPath && _path != null ? RemainingAlongPath(Feet()) : 0f;

    public bool hasPath => _hasPath;

    /// <summary>Always false: routes are computed at once, within a bounded search.</summary>
    public bool pathPending => false;

    public NavMeshPathStatus pathStatus => _hasPath && _path != null ? _path.status :
        _arrived ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathInvalid;

    /// <summary>The agent's movement over the last frame, in metres per second.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The route corner the agent is walking towards (its own position without a route).</summary>
    public Vector3 steeringTarget => _hasPath && _path != null && _corner < _path.count ? _path.buffer[_corner] : Feet();

    /// <summary>Where the agent's simulation puts the object (the object itself when <see cref="updatePosition"/> is on).</summary>
    public Vector3 nextPosition => Feet() + new Vector3(0f, baseOffset, 0f);

    /// <summary>True when the agent stands on a walkable cell of the current mesh.</summary>
    public bool isOnNavMesh
    {
        get
        {
            NavMeshData? data = NavSystem.data;
            return data != null && OnCell(data, Feet());
        }
    }

    /// <summary>Arrived and standing: lets a crowd at one destination grow outwards.</summary>
    internal bool HasArrived => _arrived && !_hasPath;

    private NavigationSystem NavSystem => _system ??= NavMesh.NavSystem;

    private NavMeshPath Path => _path ??= new NavMeshPath();

    /// <summary>
    /// Plans a route to <paramref name="target"/>, moved onto the mesh when it lies within the bake's destination
    /// snap distance of it. False, and the agent stops (logged once), when the agent is not on the mesh or the
    /// target is too far from it.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            ReportOnce(ReportedNonFinite, ": destination is not a finite point");
            return false;
        }
        NavMeshData? data = NavSystem.data;
        Vector3 feet = Feet();
        if (data == null || !TrySettle(data, ref feet))
        {
            ReportOnce(ReportedOffMesh, ": navigation agent is not on the navigation mesh");
            return false;
        }
        _position = feet;
        _positionKnown = true;
        _target = target;
        NavMeshPath path = Path;

        // Chasers set a moving target every frame: while it stays near the point the route was planned for, the
        // route is kept instead of searched again.
        if (_hasPath && path.count >= 2 &&
            data.SamplePosition(target, data.destinationSnapDistance, areaMask, out NavMeshHit hit) &&
            KeepRoute(data, path, feet, hit.position))
        {
            path.requestedEnd = hit.position;
            _destination = hit.position;
            return true;
        }

        if (!Plan(data, feet))
        {
            ResetPath();
            _hasDestination = false;
            // A chaser asks every frame: the text is made only for the one report.
            if ((_reported & ReportedBadDestination) == 0)
                ReportOnce(ReportedBadDestination, ": destination " + target + " is not on the navigation mesh; the agent stops");
            return false;
        }
        _replans = 0;
        return true;
    }

    /// <summary>
    /// True when the route planned for <see cref="_plannedFor"/> still serves <paramref name="end"/>: the new end lies
    /// in the cell the route ends in, or within a tenth of the agent's distance to the planned end (at least a cell).
    /// A far chaser's route hardly changes when its target moves a little, and a near one re-plans after small moves.
    /// A complete route gets the new end as its last corner while the last leg to it is a straight walkable line; a
    /// partial one keeps its corners (it is planned again from its end) while the target stays in the same piece of mesh.
    /// </summary>
    private bool KeepRoute(NavMeshData data, NavMeshPath path, Vector3 feet, Vector3 end)
    {
        int endCell = data.CellIndexAt(end.X, end.Z);
        int plannedCell = data.CellIndexAt(_plannedFor.X, _plannedFor.Z);
        if (endCell < 0 || plannedCell < 0) return false;
        bool complete = path.status == NavMeshPathStatus.PathComplete;
        int lastCell = data.CellIndexAt(_destination.X, _destination.Z);
        if (complete && endCell == lastCell)
        {
            path.buffer[path.count - 1] = end;
            return true;
        }
        if (data.components[endCell] != data.components[plannedCell]) return false;
        float dx = end.X - _plannedFor.X, dz = end.Z - _plannedFor.Z;
        float fx = _plannedFor.X - feet.X, fz = _plannedFor.Z - feet.Z;
        float tolerance = MathF.Max(data.cellSize, RepathFraction * MathF.Sqrt(fx * fx + fz * fz));
        if (dx * dx + dz * dz > tolerance * tolerance) return false;
        if (!complete) return true;
        // The leg into the end starts at the last corner before it, or at the agent once it walks that leg.
        Vector3 from = _corner < path.count - 1 ? path.buffer[path.count - 2] : feet;
        int fromCell = data.CellIndexAt(from.X, from.Z);
        if (!data.Pathfinder.LineWalkable(from, fromCell, end, endCell, areaMask, float.MaxValue)) return false;
        path.buffer[path.count - 1] = end;
        return true;
    }

    /// <summary>Drops the route; the agent stops where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _arrived = false;
        _currentSpeed = 0f;
        _path?.ClearCorners();
    }

    /// <summary>Moves the agent at once to the mesh point nearest <paramref name="position"/> and drops its route.</summary>
    public bool Warp(Vector3 position)
    {
        NavMeshData? data = NavSystem.data;
        if (data == null || !data.SamplePosition(position - new Vector3(0f, baseOffset, 0f), SettleDistance(data), areaMask, out NavMeshHit hit))
            return false;
        ResetPath();
        _velocity = Vector3.Zero;
        _position = hit.position;
        _positionKnown = true;
        if (updatePosition) transform.position = hit.position + new Vector3(0f, baseOffset, 0f);
        NavSystem.SetPosition(this, hit.position);
        return true;
    }

    protected override void OnEnable()
    {
        // Made when the agent comes alive (a spawn, the scene's build) rather than at its first route, which
        // for an enemy woken late or a person on its first errand falls in the middle of play.
        _path ??= new NavMeshPath();
        _positionKnown = false;
        NavSystem.Register(this, Feet());
    }

    protected override void OnDisable()
    {
        NavSystem.Unregister(this);
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    protected override void Update()
    {
        NavigationSystem system = NavSystem;
        if (systemIndex < 0) system.Register(this, Feet());
        NavMeshData? data = system.data;
        Vector3 feet = Feet();
        if (data == null || !TrySettle(data, ref feet))
        {
            _velocity = Vector3.Zero;
            _currentSpeed = 0f;
            ReportOnce(ReportedOffMesh, ": navigation agent is not on the navigation mesh");
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f)
        {
            Commit(system, feet);
            return;
        }

        Vector3 start = feet;
        bool walking = false;
        if (_hasPath && !_isStopped) walking = Follow(data, ref feet, dt);
        else _currentSpeed = 0f;

        Vector3 push = system.Separation(this, feet, out bool besideArrived);
        if (besideArrived && _hasPath) Arrive();
        float pushLength = push.Length();
        _crowded = pushLength > 1e-5f;
        if (pushLength > 1e-5f)
        {
            float limit = MathF.Max(MathF.Max(speed, 0f), 2f) * dt;
            if (pushLength > limit) push *= limit / pushLength;
            feet = MoveOnMesh(data, feet, feet + push, out _);
        }

        int cell = data.CellIndexAt(feet.X, feet.Z);
        feet.Y = data.SurfaceHeight(cell, feet.X, feet.Z);
        _velocity = (feet - start) / dt;
        Commit(system, feet);
        if (updateRotation && walking && _heading != Vector2.Zero) Turn(dt);
    }

    private void Commit(NavigationSystem system, Vector3 feet)
    {
        _position = feet;
        _positionKnown = true;
        if (updatePosition) transform.position = feet + new Vector3(0f, baseOffset, 0f);
        system.SetPosition(this, feet);
    }

    /// <summary>Walks along the route for one frame; true while it moved.</summary>
    private bool Follow(NavMeshData data, ref Vector3 feet, float dt)
    {
        NavMeshPath path = Path;
        float remaining = RemainingAlongPath(feet);
        if (remaining <= stoppingDistance || _corner >= path.count)
        {
            EndOfRoute(data, feet);
            return false;
        }
        float top = MathF.Max(speed, 0f);
        float wanted = top;
        if (autoBraking && !path.budgetExhausted)
        {
            float accel = MathF.Max(acceleration, 0.01f);
            float brake = MathF.Sqrt(2f * accel * MathF.Max(0f, remaining - stoppingDistance));
            if (brake < wanted) wanted = brake;
        }
        _currentSpeed = acceleration > 0f ? Mathf.MoveTowards(_currentSpeed, wanted, acceleration * dt) : wanted;
        float step = _currentSpeed * dt;
        Vector3 from = feet;
        Vector3 to = feet;
        while (step > 0f && _corner < path.count)
        {
            Vector3 c = path.buffer[_corner];
            float dx = c.X - to.X, dz = c.Z - to.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d > 1e-5f) _heading = new Vector2(dx / d, dz / d);
            if (d <= step)
            {
                to.X = c.X;
                to.Z = c.Z;
                step -= d;
                _corner++;
            }
            else
            {
                to.X += dx / d * step;
                to.Z += dz / d * step;
                step = 0f;
            }
        }
        feet = MoveOnMesh(data, from, to, out bool blocked);
        if (blocked)
        {
            // Pushed off the route round a corner: plan again from here rather than walk into the wall.
            Replan(data, feet);
            return true;
        }
        remaining = RemainingAlongPath(feet);
        if (_corner >= path.count || remaining <= stoppingDistance)
        {
            EndOfRoute(data, feet);
        }
        else if (remaining < _closest - ProgressStep)
        {
            _closest = remaining;
            _stuckTime = 0f;
        }
        else if (_crowded && (_stuckTime += dt) > StuckSeconds)
        {
            // Jammed in a crowd all heading for the same spot: this is as near as it gets.
            Arrive();
        }
        return true;
    }

    private void EndOfRoute(NavMeshData data, Vector3 feet)
    {
        NavMeshPath path = Path;
        if (path.budgetExhausted && _corner >= path.count) Replan(data, feet);
        else Arrive();
    }

    private void Replan(NavMeshData data, Vector3 feet)
    {
        NavMeshPath path = Path;
        Vector3 previousEnd = path.count > 0 ? path.buffer[path.count - 1] : feet;
        bool wasBudget = path.budgetExhausted;
        if (++_replans > MaxReplans || !Plan(data, feet))
        {
            Arrive();
            return;
        }
        // A search cut short by its budget must get nearer each time, or the target is out of practical reach.
        if (wasBudget && path.status == NavMeshPathStatus.PathPartial &&
            Vector3.Distance(path.buffer[path.count - 1], _destination) >= Vector3.Distance(previousEnd, _destination) - data.cellSize)
            Arrive();
    }

    private bool Plan(NavMeshData data, Vector3 feet)
    {
        NavMeshPath path = Path;
        if (!data.Pathfinder.FindPath(feet, _target, areaMask, SettleDistance(data), data.destinationSnapDistance, data.maxPathNodes, path))
            return false;
        _hasPath = true;
        _arrived = false;
        _corner = 1;
        _closest = float.PositiveInfinity;
        _stuckTime = 0f;
        _hasDestination = true;
        _destination = path.requestedEnd;
        _plannedFor = path.requestedEnd;
        return true;
    }

    private void Arrive()
    {
        _hasPath = false;
        _arrived = true;
        _currentSpeed = 0f;
    }

    private void Turn(float dt)
    {
        Vector3 e = transform.eulerAngles;
        float yaw = MathF.Atan2(_heading.X, _heading.Y) * (180f / MathF.PI);
        float next = Mathf.MoveTowardsAngle(e.Y, yaw, MathF.Max(angularSpeed, 0f) * dt);
        transform.rotation = Rotation.Euler(e.X, next, e.Z);
    }

    /// <summary>
    /// Moves from <paramref name="from"/> towards <paramref name="to"/> over walkable cells only; where the straight
    /// move is blocked it slides along one axis, or stays.
    /// </summary>
    private Vector3 MoveOnMesh(NavMeshData data, Vector3 from, Vector3 to, out bool blocked)
    {
        blocked = false;
        int fromCell = data.CellIndexAt(from.X, from.Z);
        if (CanMove(data, from, fromCell, to)) return to;
        blocked = true;
        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (CanMove(data, from, fromCell, alongX)) return alongX;
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        if (CanMove(data, from, fromCell, alongZ)) return alongZ;
        return from;
    }

    private bool CanMove(NavMeshData data, Vector3 from, int fromCell, Vector3 to)
    {
        int toCell = data.CellIndexAt(to.X, to.Z);
        if (toCell < 0 || !data.IsWalkable(toCell, areaMask)) return false;
        return data.Pathfinder.LineWalkable(from, fromCell, to, toCell, areaMask, float.MaxValue);
    }

    private float RemainingAlongPath(Vector3 feet)
    {
        NavMeshPath path = _path!;
        if (_corner >= path.count) return EstimateBeyondEnd(path, feet);
        float sum = Vector3.Distance(feet, path.buffer[_corner]);
        for (int i = _corner + 1; i < path.count; i++) sum += Vector3.Distance(path.buffer[i - 1], path.buffer[i]);
        return sum + EstimateBeyondEnd(path, path.buffer[path.count - 1]);
    }

    /// <summary>A route cut short by the search budget still has the straight stretch to the destination ahead.</summary>
    private float EstimateBeyondEnd(NavMeshPath path, Vector3 end) =>
        path.budgetExhausted ? Vector3.Distance(end, _destination) : 0f;

    private Vector3 Feet()
    {
        if (!updatePosition && _positionKnown) return _position;
        return transform.position - new Vector3(0f, baseOffset, 0f);
    }

    private bool OnCell(NavMeshData data, Vector3 feet)
    {
        int cell = data.CellIndexAt(feet.X, feet.Z);
        return cell >= 0 && data.IsWalkable(cell, areaMask) &&
               MathF.Abs(data.SurfaceHeight(cell, feet.X, feet.Z) - feet.Y) <= data.agentHeight * 0.5f;
    }

    /// <summary>On the mesh as it stands, or moved onto it when within a body radius (placed a hair into a wall margin).</summary>
    private bool TrySettle(NavMeshData data, ref Vector3 feet)
    {
        if (OnCell(data, feet)) return true;
        if (!data.SamplePosition(feet, SettleDistance(data), areaMask, out NavMeshHit hit)) return false;
        feet = hit.position;
        return true;
    }

    private float SettleDistance(NavMeshData data) => MathF.Max(MathF.Max(radius, 2f * data.cellSize), 0f);

    private void ReportOnce(int flag, string message)
    {
        if ((_reported & flag) != 0) return;
        _reported |= flag;
        Debug.LogWarning(gameObject.name + message);
    }
}
