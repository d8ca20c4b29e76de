namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// Who may cross each junction. A car holds the junction from the moment it is let in until its tail has left it;
/// several cars hold it at once when their paths keep clear of each other. Cars whose paths cross wait their turn,
/// first come first served, so a busy junction does not starve one car.
/// </summary>
internal sealed class JunctionControl
{
    private readonly RoadNetwork _network;
    // Cars crossing each junction or still with their tail in it.
    private readonly List<TrafficVehicle>[] _holders;
    private readonly List<TrafficVehicle>[] _waiters;
    private readonly bool[][] _conflicts;
    private long _waitCounter;

    public JunctionControl(RoadNetwork network, float carLength, float carWidth)
    {
        _network = network;
        int n = network.junctionCount;
        _holders = new List<TrafficVehicle>[n];
        _waiters = new List<TrafficVehicle>[n];
        _conflicts = new bool[n][];
        for (int j = 0; j < n; j++)
        {
            _holders[j] = new List<TrafficVehicle>(4);
            _waiters[j] = new List<TrafficVehicle>(4);
            _conflicts[j] = TurnConflicts.Build(network, j, carLength * 0.5f, carWidth);
        }
    }

    /// <summary>
    /// Whether a car that has just turned off <paramref name="fromLane"/> still has its tail in the junction;
    /// <paramref name="turnDistance"/> is how far along its turn it is.
    /// </summary>
    public bool TryGetLeaver(int junction, int fromLane, TrafficVehicle self, out float turnDistance)
    {
        List<TrafficVehicle> holders = _holders[junction];
        for (int h = 0; h < holders.Count; h++)
        {
            TrafficVehicle ahead = holders[h];
            if (ahead == self || ahead.turn < 0 || _network.turns[ahead.turn].fromLane != fromLane) continue;
            turnDistance = ahead.turnDistance;
            return true;
        }
        turnDistance = 0f;
        return false;
    }

    /// <summary>
    /// Lets the car cross along its next turn when that path keeps clear of every car holding the junction and
    /// <paramref name="roomBeyond"/> (it will fit on the lane beyond) holds, and no earlier waiter on a crossing
    /// path is still waiting. Otherwise the car joins the queue and false is returned.
    /// </summary>
    public bool TryEnter(TrafficVehicle v, int junction, bool roomBeyond)
    {
        RoadTurn t = _network.turns[v.nextTurn];
        bool[] conflicts = _conflicts[junction];
        int n = _network.TurnsAt(junction).Count;
        List<TrafficVehicle> holders = _holders[junction];
        for (int h = 0; h < holders.Count; h++)
        {
            int other = TurnHeld(holders[h], junction);
            if (other < 0 || conflicts[t.indexInJunction * n + _network.turns[other].indexInJunction]) return false;
        }
        bool room = roomBeyond;
        List<TrafficVehicle> waiters = _waiters[junction];
        bool waiting = v.waitingAt == junction;
        for (int w = 0; w < waiters.Count && room; w++)
        {
            TrafficVehicle other = waiters[w];
            if (other == v || other.nextTurn < 0 || (waiting && other.waitOrder > v.waitOrder)) continue;
            if (conflicts[t.indexInJunction * n + _network.turns[other.nextTurn].indexInJunction]) room = false;
        }
        if (!room)
        {
            if (!waiting)
            {
                v.waitingAt = junction;
                v.waitOrder = ++_waitCounter;
                waiters.Add(v);
            }
            return false;
        }
        if (waiting) StopWaiting(v);
        holders.Add(v);
        v.heldJunction = junction;
        return true;
    }

    public void StopWaiting(TrafficVehicle v)
    {
        if (v.waitingAt < 0) return;
        _waiters[v.waitingAt].Remove(v);
        v.waitingAt = -1;
    }

    /// <summary>Lets go of the junction behind once the car's tail (<paramref name="half"/> behind its centre) has left it.</summary>
    public void ReleaseTail(TrafficVehicle v, float half, bool force)
    {
        int j = v.tailJunction;
        if (j < 0) return;
        if (!force && v.laneDistance - half < 0f) return;
        _holders[j].Remove(v);
        v.tailJunction = -1;
        v.tailTurn = -1;
    }

    /// <summary>Takes the car out of every queue and every junction it holds.</summary>
    public void Forget(TrafficVehicle v)
    {
        StopWaiting(v);
        if (v.heldJunction >= 0) _holders[v.heldJunction].Remove(v);
        if (v.tailJunction >= 0) _holders[v.tailJunction].Remove(v);
        v.heldJunction = -1;
        v.tailJunction = -1;
    }

    /// <summary>The turn a holder of the junction is on, about to take, or has just left.</summary>
    private static int TurnHeld(TrafficVehicle v, int junction)
    {
        if (v.heldJunction == junction) return v.turn >= 0 ? v.turn : v.nextTurn;
        if (v.tailJunction == junction) return v.tailTurn;
        return -1;
    }
}
