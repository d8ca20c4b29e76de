namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// Which cars are on each lane, ordered from the lane's start: what a car may close on, how much room a lane has
/// at its start for a car crossing into it, and whether a standing car fits at a spot.
/// </summary>
internal sealed class LaneOccupancy
{
    private readonly List<TrafficVehicle>[] _cars;

    public LaneOccupancy(int laneCount)
    {
        _cars = new List<TrafficVehicle>[laneCount];
        for (int i = 0; i < _cars.Length; i++) _cars[i] = new List<TrafficVehicle>(8);
    }

    /// <summary>Puts the car on the lane at its place by distance along it.</summary>
    public void Insert(TrafficVehicle v, int lane, float s)
    {
        List<TrafficVehicle> cars = _cars[lane];
        int at = 0;
        while (at < cars.Count && cars[at].laneDistance < s) at++;
        cars.Insert(at, v);
    }

    /// <summary>A car crossing into the lane from a junction is the lane's rearmost.</summary>
    public void EnterAtStart(TrafficVehicle v, int lane) => _cars[lane].Insert(0, v);

    public void Remove(TrafficVehicle v, int lane) => _cars[lane].Remove(v);

    /// <summary>The next car in front on the same lane, or null when the car leads its lane.</summary>
    public TrafficVehicle? Ahead(TrafficVehicle v)
    {
        List<TrafficVehicle> cars = _cars[v.lane];
        int i = cars.IndexOf(v);
        return i >= 0 && i < cars.Count - 1 ? cars[i + 1] : null;
    }

    /// <summary>Distance from the start of a lane to where a car entering it would close on its last car.</summary>
    public float RoomAtStart(int lane, float laneLength, float keep)
    {
        List<TrafficVehicle> cars = _cars[lane];
        return cars.Count == 0 ? laneLength : cars[0].laneDistance - keep;
    }

    /// <summary>
    /// Room for a standing car at <paramref name="s"/>: <paramref name="keep"/> clear in front and behind, and behind
    /// it also the braking distance of the car driving up.
    /// </summary>
    public bool HasRoom(int lane, float s, float keep, float braking)
    {
        List<TrafficVehicle> cars = _cars[lane];
        for (int i = 0; i < cars.Count; i++)
        {
            float gap = cars[i].laneDistance - s;
            if (gap >= 0f ? gap < keep : -gap < keep + TrafficController.StoppingDistance(cars[i].speed, braking)) return false;
        }
        return true;
    }
}
