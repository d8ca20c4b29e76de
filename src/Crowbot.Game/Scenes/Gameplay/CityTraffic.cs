/*
 * Turns a city plan into the traffic package's road network and builds the controller that runs on
 * it: Create makes the object, fills its roads through Describe and adds the car templates, the
 * car limit and the layer masks.
 */
using Crowbot.Game.Scenes.City;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>Hands the city's streets to the traffic package as its road network, and sets the traffic going.</summary>
public static class CityTraffic
{
    public static RoadNetworkDescription Describe(CityLayout city)
    {
        var roads = new RoadNetworkDescription();
        // Streets name their two ends by junction number, so the junctions go in first and in the
        // plan's own order.
        foreach (var j in city.Junctions) roads.AddJunction(j);
        foreach (var s in city.Streets) roads.AddRoad(s.FromJunction, s.ToJunction, s.LanesEachWay, s.Width);
        return roads;
    }

    public static TrafficController Create(CityLayout city, GameObject[] carTemplates, int maxCars, Transform? parent = null)
    {
        var go = new GameObject("Traffic", parent);
        TrafficController traffic = go.AddComponent<TrafficController>();
        traffic.roads = Describe(city);
        traffic.carTemplates = carTemplates;
        traffic.maxCars = maxCars;
        // A mask has one bit per layer, hence the shift: layer 3 would give 8.
        traffic.obstacleLayers = (1 << CityLayers.Player) | (1 << CityLayers.Vehicle) | (1 << CityLayers.Human);
        traffic.groundLayers = 1 << CityLayers.Ground;
        return traffic;
    }
}
