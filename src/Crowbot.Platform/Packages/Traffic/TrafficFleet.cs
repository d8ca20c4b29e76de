using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Random = Crowbot.Platform.Core.Random;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// The cars the traffic drives: making one on a lane (a parked one of its type when there is any, else a copy of its
/// template), letting go of one (handed over to the game, wrecked, or taken away far from the camera), and finding
/// the traffic's record of a car by its object.
/// </summary>
internal sealed class TrafficFleet
{
    private readonly TrafficController _traffic;
    private readonly List<TrafficVehicle> _vehicles = new();
    private readonly Dictionary<GameObject, TrafficVehicle> _byObject = new();

    public TrafficFleet(TrafficController traffic) => _traffic = traffic;

    public List<TrafficVehicle> Vehicles => _vehicles;

    public TrafficVehicle? Find(GameObject? vehicle) =>
        vehicle is not null && _byObject.TryGetValue(vehicle, out TrafficVehicle? v) ? v : null;

    /// <summary>Whether the collider belongs to a car this traffic drives (the car itself included).</summary>
    public bool IsTraffic(Collider c) => _byObject.ContainsKey(c.transform.root.gameObject);

    /// <summary>A car of <paramref name="carType"/> standing at <paramref name="s"/> metres along <paramref name="lane"/>.</summary>
    public TrafficVehicle Create(int lane, float s, int carType)
    {
        TrafficController t = _traffic;
        RoadLane l = t.Network.lanes[lane];
        float factor = 1f + Random.Range(-t.speedVariation, t.speedVariation);
        float cruise = MathF.Max(0f, t.cruiseSpeed * factor);
        Vector3 at0 = l.PointAt(s);
        Quaternion facing = Rotation.LookRotation(l.direction);
        TrafficVehicle? v = t.Parking.Take(carType);
        GameObject go;
        if (v is not null)
        {
            go = v.gameObject;
            v.Restart(cruise);
            go.transform.SetPositionAndRotation(at0, facing);
            // Everything a drive may have changed goes back before the car shows again.
            if (go.TryGetComponent(out Rigidbody body))
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
            for (int i = 0; i < v.reuse.Count; i++) v.reuse[i].OnTrafficReuse();
            go.SetActive(true);
        }
        else
        {
            go = EngineObject.Instantiate(t.carTemplates[carType], at0, facing);
            v = new TrafficVehicle(go, carType, cruise);
            go.GetComponentsInChildren(true, v.renderers);
            go.GetComponentsInChildren(true, v.reuse);
        }
        v.lane = lane;
        v.laneDistance = s;
        v.createdFrame = Time.frameCount;
        t.Lanes.Insert(v, lane, s);
        _vehicles.Add(v);
        _byObject[go] = v;
        t.Driver.ChooseTurn(v);
        t.Driver.Place(v);
        return v;
    }

    /// <summary>Stops driving the car: it leaves its lane, its junctions and the traffic's lists, and stays where it is.</summary>
    public void Forget(TrafficVehicle v)
    {
        if (v.turn < 0 && v.lane >= 0) _traffic.Lanes.Remove(v, v.lane);
        _traffic.Junctions.Forget(v);
        _byObject.Remove(v.gameObject);
        _vehicles.Remove(v);
    }

    /// <summary>Lets go of every car whose object was destroyed or switched off elsewhere.</summary>
    public void DropLost()
    {
        for (int i = _vehicles.Count - 1; i >= 0; i--)
        {
            GameObject go = _vehicles[i].gameObject;
            // A wrecked car is hidden at once and destroyed a moment later; it drives and blocks no more.
            if (!EngineObject.Alive(go) || !go.activeInHierarchy) Forget(_vehicles[i]);
        }
    }

    /// <summary>Takes away (parks) every car farther than the removal distance from the camera that no camera sees.</summary>
    public void RemoveFar(Transform camera)
    {
        Vector3 c = camera.position;
        for (int i = _vehicles.Count - 1; i >= 0; i--)
        {
            TrafficVehicle v = _vehicles[i];
            // Visibility is known only once a frame has been drawn with the car in it.
            if (Time.frameCount - v.createdFrame < 2) continue;
            if (TrafficGeometry.FlatDistance(v.position, c) <= _traffic.removeDistance || IsSeen(v)) continue;
            Forget(v);
            _traffic.Parking.Park(v);
        }
    }

    /// <summary>Destroys every car driven now.</summary>
    public void DestroyAll()
    {
        for (int i = _vehicles.Count - 1; i >= 0; i--) EngineObject.Destroy(_vehicles[i].gameObject);
        _vehicles.Clear();
        _byObject.Clear();
    }

    private static bool IsSeen(TrafficVehicle v)
    {
        List<Renderer> rs = v.renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            if (EngineObject.Alive(rs[i]) && rs[i].countsAsSeen && rs[i].isVisible) return true;
        }
        return false;
    }
}
