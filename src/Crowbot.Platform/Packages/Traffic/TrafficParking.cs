using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// Cars taken away far from the camera, by car type, hidden until a new car of their type is wanted: making a car
/// copies its template, and a frame that does it allocates several kilobytes. At most the traffic's car budget is
/// kept; beyond that a car taken away is destroyed.
/// </summary>
internal sealed class TrafficParking
{
    private readonly TrafficController _traffic;
    private List<TrafficVehicle>[] _parked = Array.Empty<List<TrafficVehicle>>();
    private int _count;

    public TrafficParking(TrafficController traffic) => _traffic = traffic;

    public int Count => _count;

    /// <summary>
    /// One list per car type, each with room for every car that may be kept: made with the road network, so the first
    /// car parked in play does not build them.
    /// </summary>
    public void EnsureLists()
    {
        int types = _traffic.carTemplates.Length;
        if (_parked.Length >= types) return;
        var grown = new List<TrafficVehicle>[types];
        for (int i = 0; i < grown.Length; i++) grown[i] = i < _parked.Length ? _parked[i] : new List<TrafficVehicle>(Math.Max(4, _traffic.maxCars));
        _parked = grown;
    }

    /// <summary>Hides the car and keeps it for the next car of its type; destroyed when enough are kept.</summary>
    public void Park(TrafficVehicle v)
    {
        GameObject go = v.gameObject;
        if (!_traffic.parkRemovedCars || _count >= _traffic.maxCars || v.carType >= _traffic.carTemplates.Length)
        {
            EngineObject.Destroy(go);
            return;
        }
        EnsureLists();
        go.SetActive(false);
        _parked[v.carType].Add(v);
        _count++;
    }

    /// <summary>A parked car of that type still alive, taken from the parked ones; null when there is none.</summary>
    public TrafficVehicle? Take(int carType)
    {
        if (carType >= _parked.Length) return null;
        List<TrafficVehicle> list = _parked[carType];
        while (list.Count > 0)
        {
            TrafficVehicle v = list[^1];
            list.RemoveAt(list.Count - 1);
            _count--;
            // Something else may have destroyed it while it waited (a scene clean-up).
            if (EngineObject.Alive(v.gameObject)) return v;
        }
        return null;
    }

    /// <summary>The car type of the <paramref name="index"/>-th parked car, counting type by type.</summary>
    public int TypeAt(int index)
    {
        for (int t = 0; t < _parked.Length; t++)
        {
            if (index < _parked[t].Count) return t;
            index -= _parked[t].Count;
        }
        return 0;
    }

    /// <summary>Destroys every parked car.</summary>
    public void Clear()
    {
        for (int t = 0; t < _parked.Length; t++)
        {
            foreach (TrafficVehicle v in _parked[t]) EngineObject.Destroy(v.gameObject);
            _parked[t].Clear();
        }
        _count = 0;
    }
}
