using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using PhysicsQuery = Crowbot.Platform.Physics.Physics;
using Random = Crowbot.Platform.Core.Random;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// Moves each car along its lane and its turns: the speed it may have so as to stop short of whatever is ahead (the
/// car in front, a junction it may not cross yet, an obstacle on the road), the advance from lane to turn to lane,
/// and the pose on the road surface.
/// </summary>
internal sealed class TrafficDriver
{
    private const float ProbeHeight = TrafficController.ProbeHeight;
    private const float GroundProbe = 6f;
    private const float GroundReprobe = 1f;

    private readonly TrafficController _traffic;
    private readonly RaycastHit[] _ground = new RaycastHit[8];

    public TrafficDriver(TrafficController traffic) => _traffic = traffic;

    private float Half => _traffic.carLength * 0.5f;

    public void Drive(TrafficVehicle v, float dt)
    {
        float free = FreeDistance(v);
        v.blocked = false;
        if (_traffic.obstacleLayers != 0)
        {
            float obstacle = ObstacleDistance(v);
            if (obstacle < free)
            {
                free = obstacle;
                v.blocked = true;
            }
        }
        if (free < 0f) free = 0f;
        // Brake early enough to stop at the free distance, and never pass it whatever the frame time.
        float cap = MathF.Min(v.cruiseSpeed, MathF.Sqrt(2f * _traffic.braking * free));
        v.speed = MathF.Min(v.speed + _traffic.acceleration * dt, cap);
        float advance = MathF.Min(v.speed * dt, free);
        if (advance > 0f) Advance(v, advance);
        Place(v);
    }

    /// <summary>Picks the turn the car takes at the end of its lane, at random.</summary>
    public void ChooseTurn(TrafficVehicle v)
    {
        int[] choices = _traffic.Network.lanes[v.lane].turns;
        v.nextTurn = choices.Length == 0 ? -1 : choices[Random.Range(0, choices.Length)];
    }

    /// <summary>Puts the car's transform where its record says it is, on the road surface and turned along its way.</summary>
    public void Place(TrafficVehicle v)
    {
        RoadNetwork net = _traffic.Network;
        Vector3 p, d;
        if (v.turn >= 0) net.turns[v.turn].Evaluate(v.turnDistance, out p, out d);
        else
        {
            RoadLane lane = net.lanes[v.lane];
            p = lane.PointAt(v.laneDistance);
            d = lane.direction;
        }
        if (_traffic.groundLayers != 0)
        {
            // The roads are level for metres at a time: the ground is probed again after every metre or so of travel.
            float dx = p.X - v.groundProbedAt.X, dz = p.Z - v.groundProbedAt.Z;
            if (!v.groundKnown || dx * dx + dz * dz > GroundReprobe * GroundReprobe)
            {
                v.groundY = GroundHeight(p, v.transform.root, p.Y);
                v.groundProbedAt = p;
                v.groundKnown = true;
            }
            p.Y = v.groundY;
        }
        v.position = p;
        v.forward = d;
        var flat = new Vector3(d.X, 0f, d.Z);
        Quaternion rotation = flat.LengthSquared() > 1e-8f ? Rotation.LookRotation(flat) : v.transform.rotation;
        v.transform.SetPositionAndRotation(p + new Vector3(0f, _traffic.rideHeight, 0f), rotation);
    }

    /// <summary>How far the car's centre may move on along its route before it would close on what is ahead.</summary>
    private float FreeDistance(TrafficVehicle v)
    {
        RoadNetwork net = _traffic.Network;
        LaneOccupancy lanes = _traffic.Lanes;
        float keep = _traffic.carLength + _traffic.followGap;
        if (v.turn >= 0)
        {
            RoadTurn t = net.turns[v.turn];
            return (t.length - v.turnDistance) + lanes.RoomAtStart(t.toLane, net.lanes[t.toLane].length, keep);
        }

        RoadLane lane = net.lanes[v.lane];
        if (lanes.Ahead(v) is { } next) return next.laneDistance - v.laneDistance - keep;

        float toEnd = lane.length - v.laneDistance;
        int j = lane.toJunction;
        JunctionControl junctions = _traffic.Junctions;
        // The car ahead has only just turned off this lane: its tail is still in front of us.
        if (junctions.TryGetLeaver(j, v.lane, v, out float aheadOnTurn)) return MathF.Min(toEnd - Half, toEnd + aheadOnTurn - keep);
        if (v.heldJunction == j) return toEnd + TurnRoom(v, keep);
        if (v.nextTurn >= 0 && toEnd - Half < TrafficController.StoppingDistance(v.speed, _traffic.braking) + _traffic.carLength &&
            junctions.TryEnter(v, j, FitsBeyond(v, keep)))
        {
            return toEnd + TurnRoom(v, keep);
        }
        return toEnd - Half;
    }

    private float TurnRoom(TrafficVehicle v, float keep)
    {
        RoadNetwork net = _traffic.Network;
        RoadTurn t = net.turns[v.nextTurn];
        return t.length + _traffic.Lanes.RoomAtStart(t.toLane, net.lanes[t.toLane].length, keep);
    }

    /// <summary>Whether the car will fit on the lane beyond its next turn.</summary>
    private bool FitsBeyond(TrafficVehicle v, float keep)
    {
        RoadNetwork net = _traffic.Network;
        int to = net.turns[v.nextTurn].toLane;
        float length = net.lanes[to].length;
        return _traffic.Lanes.RoomAtStart(to, length, keep) >= 0f && length >= keep;
    }

    private void Advance(TrafficVehicle v, float distance)
    {
        RoadNetwork net = _traffic.Network;
        while (distance > 0f)
        {
            if (v.turn >= 0)
            {
                RoadTurn t = net.turns[v.turn];
                float left = t.length - v.turnDistance;
                if (distance < left)
                {
                    v.turnDistance += distance;
                    return;
                }
                distance -= left;
                EnterLane(v, t.toLane);
                continue;
            }
            RoadLane lane = net.lanes[v.lane];
            float toEnd = lane.length - v.laneDistance;
            if (distance <= toEnd || v.heldJunction != lane.toJunction || v.nextTurn < 0)
            {
                v.laneDistance += MathF.Min(distance, toEnd);
                _traffic.Junctions.ReleaseTail(v, Half, force: false);
                return;
            }
            distance -= toEnd;
            _traffic.Lanes.Remove(v, v.lane);
            // Lanes too short for a whole car are never entered, so the tail is long out of the last junction.
            _traffic.Junctions.ReleaseTail(v, Half, force: true);
            v.turn = v.nextTurn;
            v.turnDistance = 0f;
            v.lane = net.turns[v.turn].toLane;
        }
    }

    private void EnterLane(TrafficVehicle v, int lane)
    {
        v.lane = lane;
        v.laneDistance = 0f;
        _traffic.Lanes.EnterAtStart(v, lane);
        // The junction stays held until the tail is out of it.
        v.tailJunction = v.heldJunction;
        v.tailTurn = v.turn;
        v.heldJunction = -1;
        v.turn = -1;
        ChooseTurn(v);
        _traffic.Junctions.ReleaseTail(v, Half, force: false);
    }

    /// <summary>
    /// Distance the car's centre may move before its bumper would come within the obstacle gap of an obstacle: a sphere
    /// of most of the car's width swept ahead of the bumper through the frame's <see cref="ObstacleGrid"/>. Cars this
    /// traffic drives are not in it: they are left to the lane and junction rules (stopping for one mid-junction could
    /// wait for ever on a car that itself waits for the junction).
    /// </summary>
    private float ObstacleDistance(TrafficVehicle v)
    {
        Vector3 dir = v.forward;
        float radius = _traffic.carWidth * 0.45f;
        Vector3 origin = v.position + dir * Half + new Vector3(0f, ProbeHeight, 0f);
        float hit = _traffic.Obstacles.Distance(origin, dir, radius, _traffic.obstacleLookAhead);
        if (hit <= 0f) return 0f;
        return float.IsPositiveInfinity(hit) ? hit : hit - _traffic.obstacleGap;
    }

    private float GroundHeight(Vector3 p, Transform own, float fallback)
    {
        int n = PhysicsQuery.RaycastNonAlloc(p + new Vector3(0f, GroundProbe, 0f), -Vector3.UnitY, _ground, GroundProbe * 2f,
            _traffic.groundLayers, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity, y = fallback;
        for (int i = 0; i < n; i++)
        {
            Collider c = _ground[i].collider;
            if (c is null || c.transform.root == own) continue;
            if (_ground[i].distance < best)
            {
                best = _ground[i].distance;
                y = _ground[i].point.Y;
            }
        }
        return y;
    }
}
